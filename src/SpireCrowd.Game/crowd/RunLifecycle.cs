/*
 * Sets player.mStatus and the flags that the per-frame code acts on. InitGame builds the crowd and
 * leaves it IDLE, StartGame prepares the pools and moves to RUN, and OverGame moves to END. What
 * END means depends on isClimbingTowerWin, which WinGame sets at the top: without it the climb was
 * lost, with it the battle begins. During END, Player calls End each frame; it watches both sides
 * while isBattling is set and passes the result to BattleOver. BattleOver writes the outcome to
 * the profile and clears isBattling, which ends the watch.
 */
namespace SpireCrowd.Game;

/// <summary>
/// One run of the crowd from the profile to the battle's outcome: the crowd built on the start screen, the start,
/// the top reached, the climb's end (a lost crowd, or the battle beginning), the watch for the battle's end and
/// what the outcome leaves in the profile.
/// </summary>
internal sealed class RunLifecycle(Player player, CrowdRoster roster, GoldCoins coins)
{
    private const int PreparedGlows = 8;
    private const int PreparedBlasts = 4;

    /// <summary>
    /// Throws away the old crowd and builds a new one from the profile, then resets the run's
    /// state. The two flags only decide which effects appear on the new members.
    /// </summary>
    public void InitGame(bool isNewGuy, bool isNewWeapon)
    {
        // Inserting works out each member's yaw from the speed, so a super run's 3.5 has to be
        // gone before the crowd is built.
        player.speed = 5f;
        roster.RemoveAllRoles();

        var activeRoles = player.activeRoles;
        var user = GameUser.Instance;
        int n = user.roleCount;
        var game = Game.mainGame;
        var enemies = game ? game!.enemies : null;
        // A testIndex of -1 adds nobody. The extra members still fall under the crowd limit in the
        // loop below.
        if (enemies && enemies!.testIndex != -1) n += enemies.GetEnemyRewardRoleCount(enemies.testIndex);

        for (int i = 0; i < n && i < GameUser.roleMaxNumLimited; i++)
        {
            roster.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
            // A failed insert shows only in the count. Without this check the last element would
            // be the previous member, or missing altogether in an empty list.
            if (activeRoles.Count <= i) break;
            var m = activeRoles[^1];
            if (isNewGuy && player.bornGo)
            {
                // The effect rides on the member's speedUpEffect where there is one, and on its
                // root otherwise.
                var follow = m.speedUpEffect ? m.speedUpEffect!.transform : m.transform;
                SpawnEffect(player.bornGo!, "bornEffect", follow);
            }
            if (isNewWeapon && player.weaponBornGo && m.weaponGos != null && m.weaponGos.Count > 0 && m.weaponGos[0])
                SpawnEffect(player.weaponBornGo!, "weaponEffect", m.weaponGos[0].transform);
        }

        player.mStatus = Player.Status.IDLE;
        player.isAmanda = false;
        player.canRevive = true;
        player.isBattling = false;
        // Set after the crowd is built, because PopRole compares against this very member. An
        // empty crowd leaves it null.
        player.topRole = activeRoles.Count > 0 ? activeRoles[0] : null;
        player.rewardGolds = 0;
        player.soundIndex = 0;
        player.ExtraRole = 0;
        player.waitGameBattleOver = false;
        roster.PrepareTrail();
    }

    // An effect that rides along with a member's object for its template's lifetime.
    private void SpawnEffect(GameObject template, string name, Transform follow)
    {
        var go = EngineObject.Instantiate(template, player.transform);
        go.name = name;
        var delay = go.GetComponent<DelayDestory>();
        // The target is handed over before the object is switched on. The position below is copied
        // just once; any following after that is up to this component.
        if (delay) delay!.followTarget = follow;
        var t = go.transform;
        t.position = follow.position;
        t.localScale = Vec3.One;
        t.eulerAngles = Vec3.Zero;
        go.SetActive(true);
    }

    /// <summary>
    /// Resumes from FREEZE with trail and flags untouched, or starts afresh from IDLE. In any other
    /// state only the level event at the end can be sent.
    /// </summary>
    public void StartGame()
    {
        var level = Game.CurrentLevel;
        var activeRoles = player.activeRoles;
        if (player.mStatus == Player.Status.FREEZE)
        {
            player.mStatus = Player.Status.RUN;
            if (player.isBattling && level)
            {
                var enemies = level!.enmyRoles;
                // A lost battle leaves living enemies kinematic through SaveSurvivors; here they
                // are given back to physics. The dead are left as they are.
                for (int i = 0; i < enemies.Count; i++)
                    if (enemies[i] && enemies[i].mStatus == Role.Status.LIVE) enemies[i].SwitchKinematic(false);
            }
        }
        else if (player.mStatus == Player.Status.IDLE)
        {
            AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
            // The pools are filled before the status becomes RUN, so the cloning falls on the
            // start and not on the climb. Without a level this is skipped, but the run still
            // starts.
            if (level)
            {
                level!.RandomInsertPlayer();
                level.PrepareRun(activeRoles);
                coins.Prepare();
                PrepareEffects();
                for (int i = 0; i < activeRoles.Count; i++) if (activeRoles[i]) activeRoles[i].PrepareFallingBody();
                // Every fighter's strike runs as a routine, all of them at once as the battle begins.
                Component.PrepareRoutines(activeRoles.Count + level.enmyRoles.Count);
                AudioSystemSimple.Prepare();
            }
            player.mStatus = Player.Status.RUN;
            // Old poses would put the followers on the last run's path, and leftover secondSteps
            // would make the leader replay them first. Clearing keeps the entries as spares.
            roster.ClearTrail();
            var cacheBlocks = player.cacheBlocks;
            cacheBlocks.Clear();
            // The stairs just laid, one per block look and at least four: room for them all before the climb.
            var catalogue = Game.mainGame ? Game.mainGame!.levels : null;
            // HoldStep inserts before it removes: with six block looks the list peaks at six,
            // within the seven reserved here.
            cacheBlocks.EnsureCapacity(Math.Max(catalogue ? catalogue!.blockMats.Count : 0, 4) + 1);
            player.needNextCache = false;
            player.countToFinish = 0f;
            player.isAmanda = false;
            player.isClimbingTowerWin = false;
            player.topRole = activeRoles.Count > 0 ? activeRoles[0] : null;
            player.isBattling = false;
        }

        var user = GameUser.Instance;
        // Only a profile with at most one game played sends this. The number is counted from one,
        // so levels 0 is sent as level1.
        if (user.inGameTimes <= 1)
            TarmelAds.invokeAds(TarmelAds.VA_START_UM_LEVEL, "level" + (user.levels + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Templates that are not set are skipped. The copies wait under the crowd root until
    /// effects.Take hands them out.
    /// </summary>
    private void PrepareEffects()
    {
        if (player.bornGo) player.effects.Prepare(player.bornGo!, PreparedGlows, player.transform);
        if (player.dustGo) player.effects.Prepare(player.dustGo!, Player.PreparedDust, player.transform);
        if (player.confettiGo) player.effects.Prepare(player.confettiGo!, 1, player.transform);
        var game = Game.mainGame;
        if (game && game!.baoEF) player.effects.Prepare(game.baoEF!, PreparedBlasts, player.transform);
    }

    /// <summary>
    /// The status stays RUN, so CrowdRun goes on running and turns to the finish lap. The battle
    /// starts only when that lap calls OverGame.
    /// </summary>
    public void WinGame()
    {
        player.isClimbingTowerWin = true;
        if (Game.mainGame) Game.mainGame!.ClearSuperSpeed();
    }

    /// <summary>
    /// Called both by PopRole when the last member falls and by the finish lap when it is done;
    /// isClimbingTowerWin tells the two apart.
    /// </summary>
    public void OverGame()
    {
        player.mStatus = Player.Status.END;
        var game = Game.mainGame;
        if (!player.isClimbingTowerWin)
        {
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "fail_climb");
            if (game) game!.OnGameOver(player.canRevive ? GameOver.OverStatus.REVIVE : GameOver.OverStatus.RETRY);
            // isBattling is not set on this path, so End has nothing to watch after a lost climb.
            return;
        }

        player.isAmanda = false;
        // With no topRole, PopRole turns down every member, so nobody is knocked off during the
        // battle.
        player.topRole = null;
        var activeRoles = player.activeRoles;
        for (int i = 0; i < activeRoles.Count; i++)
        {
            var role = activeRoles[i];
            if (!role) continue;
            // Read before the next two calls, so if they move the role it ends up facing the place
            // where it stood.
            var axisPoint = role.transform.position;
            role.PlayReadyFight();
            role.SetBattleMode();
            FaceLevel(role.transform, axisPoint);
        }
        var level = Game.CurrentLevel;
        if (level && level!.waitRewardRole) level.waitRewardRole!.PlayBeCatched();
        // Set last, once the crowd is in battle mode, because this flag is what lets End start
        // judging.
        player.isBattling = true;
    }

    // Turns a root toward a point, about the vertical axis only, so roles on the battle floor stay upright.
    internal static void FaceLevel(Transform t, Vec3 point)
    {
        var p = t.position;
        // The point is taken at the root's own height, so the look direction is level; the next
        // line then keeps only the yaw.
        t.LookAt(new Vec3(point.X, p.Y, point.Z));
        t.eulerAngles = new Vec3(0f, t.eulerAngles.Y, 0f);
    }

    /// <summary>The battle-end watch: an outcome counts once it has held for two frames.</summary>
    public void End()
    {
        if (!player.isBattling) return;
        bool playersOut = AllOut(player.activeRoles);
        var level = Game.CurrentLevel;
        // With no level there are no enemies to wait for, so that side counts as out.
        bool enemiesOut = !level || AllOut(level!.enmyRoles);
        var verdict = BattleRule.Decide(playersOut, enemiesOut, player.waitGameBattleOver);
        if (verdict == BattleRule.Verdict.Fighting) return;
        // Confirm only raises the flag below, and a later call that sees it can give the final
        // verdict. BattleOver clears isBattling, so the outcome is handled once.
        if (verdict != BattleRule.Verdict.Confirm) BattleOver(verdict == BattleRule.Verdict.Won);
        player.waitGameBattleOver = true;
    }

    /// <summary>
    /// Destroyed members count as out, and an empty list gives true, so a side with nobody left has
    /// lost its fighters.
    /// </summary>
    private static bool AllOut(List<Role> roles)
    {
        for (int i = 0; i < roles.Count; i++)
            if (roles[i] && roles[i].CheckIsGameContinue()) return false;
        return true;
    }

    /// <summary>The win's shower, a little above the heads on the battle floor.</summary>
    private void ShowConfetti(Level? level)
    {
        if (!player.confettiGo || !level) return;
        var fx = player.effects.Take(player.confettiGo!, level!.transform);
        fx.transform.position = new Vec3(0f, CrowdFormation.BattleFloor(level.towerLen) + 2.6f, 0f);
        fx.SetActive(true);
    }

    /// <summary>
    /// Both outcomes change the profile first and share the save at the end. A win stores the new
    /// role count and drops the saved enemies; a loss stores what is left of them.
    /// </summary>
    public void BattleOver(bool isWinBattle)
    {
        var game = Game.mainGame;
        var user = GameUser.Instance;
        var level = Game.CurrentLevel;
        var activeRoles = player.activeRoles;
        if (isWinBattle)
        {
            if (game) game!.OnGameOver(GameOver.OverStatus.NEXT);
            ShowConfetti(level);
            for (int i = 0; i < activeRoles.Count; i++)
                if (activeRoles[i] && activeRoles[i].mStatus == Role.Status.LIVE) activeRoles[i].PlayWin();
            bool roleReward = level && level!.enemyLevel && level.enemyLevel!.rewardType == EnemyLevel.RewardType.ROLE;
            if (roleReward && level!.waitRewardRole) level.waitRewardRole!.PlayWin();
            user.roleCount = BattleRule.RoleCountAfterWin(user.roleCount, roleReward, player.ExtraRole, GameUser.roleMaxNumLimited);
            // An empty record has no rows, which is how the next lost battle knows to copy the
            // level's enemies afresh.
            user.lastEnemyLevel = new EnemyLevelForSave();
        }
        else
        {
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "fail_battle");
            if (game) game!.OnGameOver(player.canRevive ? GameOver.OverStatus.REVIVE : GameOver.OverStatus.RETRY);
            if (level)
            {
                // The copy is made only when no rows are saved yet. A second loss to the same
                // enemies keeps the saved rows and just updates their life.
                if (user.lastEnemyLevel.enemyRows.Count == 0 && level!.enemyLevel) user.lastEnemyLevel = level.enemyLevel!.CopyForSave();
                SaveSurvivors(level!.enmyRoles, user.lastEnemyLevel);
            }
        }
        GameUser.Save();
        player.isBattling = false;
    }

    // The next attempt meets the survivors with their remaining life; the dead are saved with none.
    private static void SaveSurvivors(List<Role> enemies, EnemyLevelForSave save)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy) continue;
            var rows = save.enemyRows;
            // x picks the row and y the place in it. The saved rows may come from an earlier
            // battle, so a position outside them is skipped and nothing is written for that enemy.
            int x = enemy.enemyPos.x, y = enemy.enemyPos.y;
            if (x < 0 || x >= rows.Count || y < 0 || y >= rows[x].enemyInfos.Count) continue;
            var e = rows[x].enemyInfos[y];
            if (enemy.mStatus != Role.Status.LIVE)
            {
                e.nowLife = 0f;
            }
            else
            {
                // A survivor is taken out of physics while it celebrates; StartGame reverses this
                // when a frozen battle resumes.
                enemy.SwitchKinematic(true);
                enemy.PlayWin();
                e.nowLife = enemy.life;
            }
        }
    }
}
