using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Game.Tests.World;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>Losing members to dangerous blocks, the end of a climb, the finish lap, the battle's end and revivals.</summary>
public sealed class CrowdLifecycleTests
{
    /// <summary>
    /// Height of one tower layer: the win tiles lie at SH * towerLen, and the battle floor is one
    /// layer above them.
    /// </summary>
    private const float SH = 0.42f;

    /// <summary>
    /// A slot covers ten degrees. The inner sum lifts a negative yaw into 0 to 360, so -5 becomes
    /// 355 and slot 35; the last % 36 turns a value rounded up to 360 into slot 0 instead of 36.
    /// </summary>
    private static int SlotOf(Transform t) => (int)MathF.Floor(((t.eulerAngles.Y % 360f) + 360f) % 360f / 10f) % 36;

    [Fact]
    public void ADangerousBlockKnocksOnlyTheLeaderAndTheReplayKeepsTheCameraOnIt()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 3 });
        scene.Start();
        var crowd = scene.Player;
        var leader = scene.Leader;
        var follower = crowd.activeRoles[1];
        var tail = crowd.activeRoles[2];
        // One block right where the last member stands, one two slots ahead of the leader.
        var behind = scene.Danger(0, (SlotOf(tail.transform) + 1) % 36);
        var touches = behind.gameObject.AddComponent<TriggerLog>();
        var ahead = scene.Danger(0, (scene.Slot + 34) % 36);

        scene.StepUntil(() => crowd.removeRoles.Count == 1, 120, "the leader's fall");
        Assert.Same(leader, crowd.removeRoles[0]);
        Assert.Equal(Role.Status.DEAD, leader.mStatus);
        // It leaves the crowd root for the level, so it no longer turns with the crowd.
        Assert.Same(scene.Level.transform, leader.transform.parent);
        Assert.Same(follower, crowd.activeRoles[0]);
        Assert.Equal(2, crowd.activeRoles.Count);
        // The last member did run into it, and the block is still in its cell.
        Assert.Contains(touches.entered, c => c.GetComponentInParent<Role>() == tail);
        Assert.True(behind, "a follower's touch broke the block");
        Assert.Same(behind, scene.Level.getBlock(behind.high, behind.rotIndex));
        Assert.Null(scene.Level.getBlock(ahead.high, ahead.rotIndex));

        // The new leader replays the old one's last 15 poses, the first in the frame of the hit, without the crowd
        // turning; the camera stays on the fallen.
        float yaw = CrowdScene.Yaw(crowd.transform);
        Assert.Equal(14, crowd.secondSteps.Count);
        for (int i = 0; i < 13; i++)
        {
            scene.Step();
            Assert.Same(leader, crowd.topRole);
            Assert.False(crowd.PopRole(follower));
            Assert.Equal(yaw, CrowdScene.Yaw(crowd.transform), 4);
        }
        scene.Step();
        Assert.Empty(crowd.secondSteps);
        Assert.Same(follower, crowd.topRole);
        scene.Step(30);
        Assert.True(scene.Level.getBlock(behind.high, behind.rotIndex) == behind);
        Assert.Equal(2, crowd.activeRoles.Count);
    }

    [Fact]
    public void TheNewLeaderReplaysTheOldLeadersLastPosesOldestFirst()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 3 });
        scene.Start();
        var crowd = scene.Player;
        var newLeader = crowd.activeRoles[1];
        scene.Danger(0, (scene.Slot + 34) % 36);

        // The old leader's poses as the hit finds them, newest first; the trail's entries are reused, so keep copies.
        var poses = new List<(Vec3 pos, float yaw)>();
        scene.StepUntil(() =>
        {
            if (crowd.removeRoles.Count > 0) return true;
            poses = crowd.steps.Take(15).Select(s => (s.nowPos, s.nowRot.Y)).ToList();
            return false;
        }, 120, "the leader's fall");
        Assert.Equal(15, poses.Count);
        // The crowd turns toward lower yaws: the oldest of them lies over a slot behind the newest.
        Assert.True(Delta(poses[14].yaw, poses[0].yaw) > 10f);

        // One pose a frame, from where the new leader stood (the oldest) to where the old one was hit (the newest).
        for (int k = 0; ; k++)
        {
            var (pos, yaw) = poses[14 - k];
            var t = newLeader.transform;
            Assert.Equal(pos, t.position);
            Assert.True(MathF.Abs(Delta(t.eulerAngles.Y, yaw)) < 0.01f, $"frame {k} of the replay: yaw {t.eulerAngles.Y}, expected {yaw}");
            if (k == 14) break;
            scene.Step();
        }
        Assert.Empty(crowd.secondSteps);
        Assert.Same(newLeader, crowd.topRole);
    }

    /// <summary>Yaw <paramref name="a"/> minus yaw <paramref name="b"/>, in [-180, 180).</summary>
    private static float Delta(float a, float b) => Rotations.Wrap360(a - b + 180f) - 180f;

    [Theory]
    // times the game was started → the start of a run is reported as "level" + the next level
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheStartOfARunInTheFirstSessionIsReportedWithItsLevel(int inGameTimes, bool reported)
    {
        using var scene = new CrowdScene(new CrowdOptions { native = true });
        var user = GameUser.Instance;
        user.inGameTimes = inGameTimes;
        scene.Start();
        // A start again, mid-run, sends it again; it changes nothing else.
        scene.Player.StartGame();
        var starts = scene.Services.Native.Calls.Where(c => c.ads && c.code == TarmelAds.VA_START_UM_LEVEL).Select(c => c.text);
        string level = "level" + (user.levels + 1);
        Assert.Equal(reported ? [level, level] : [], starts);
        Assert.Equal(Player.Status.RUN, scene.Player.mStatus);
    }

    [Theory]
    [InlineData(true, GameOver.OverStatus.REVIVE)]
    [InlineData(false, GameOver.OverStatus.RETRY)]
    public void TheLastMemberLostEndsTheClimb(bool canRevive, GameOver.OverStatus expected)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 1, native = true });
        scene.Start();
        scene.Player.canRevive = canRevive;
        var last = scene.Leader;
        scene.Danger(0, (scene.Slot + 34) % 36);

        scene.StepUntil(() => scene.Player.mStatus == Player.Status.END, 120, "the end of the climb");
        Assert.Equal(expected, scene.Game.lastOverStatus);
        Assert.False(scene.Player.isBattling);
        Assert.Equal(Role.Status.DEAD, last.mStatus);
        Assert.Same(last, scene.Player.activeRoles.Single());
        Assert.Same(last, scene.Player.topRole);
        Assert.Equal(["fail_climb"], scene.Events);

        // Once over, a further hit changes nothing but still counts as taken.
        scene.Game.lastOverStatus = null;
        Assert.True(scene.Player.PopRole(last));
        Assert.Null(scene.Game.lastOverStatus);
        Assert.Same(last, scene.Player.activeRoles.Single());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(21)]  // more than 20: the last two gaps wait for the tail, then close together
    public void TheWinRingAndTheFiveSecondFinishLap(int members)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 8, roleCount = members });
        var crowd = scene.Player;
        scene.Start();
        scene.Hold();
        scene.StepUntil(() => crowd.isClimbingTowerWin, 600, "reaching the top");
        // The climb must lose nobody, as the lap's length below depends on how many members there
        // are.
        Assert.Equal(crowd.activeRoles.Count, members);
        Assert.False(crowd.isAmanda);

        int top = scene.Level.towerLen;
        float floor = SH * (top + 1);
        // For a small crowd the lap may pass five seconds by 1.5 frames at most: one for the frame
        // that crosses the limit and half a frame of slack for rounding. Above twenty members the
        // tail arrives later, so up to 8 s is accepted.
        scene.StepUntil(() => crowd.mStatus == Player.Status.END, 1200, "the battle");
        // The lap is at least 5 s, and ends once the tail is 0.3 above the top layer's base.
        Assert.InRange(crowd.countToFinish, 5f, members > 20 ? 8f : 5f + 1.5f / 60f);
        var tiles = scene.Level.winBlocks.blocks;
        Assert.Equal(36, tiles.Count(b => b));
        Assert.All(tiles, t => Assert.Equal(SH * top, t!.transform.localPosition.Y, 4));

        Assert.True(crowd.isBattling);
        Assert.Null(crowd.topRole);
        Assert.All(crowd.activeRoles, r =>
        {
            Assert.True(r.battleMode);
            Assert.Equal(floor, r.transform.position.Y, 4);
            // On the battle floor at its body's place, facing the tower axis.
            var p = r.transform.position;
            Assert.Equal(Role.radiusLen, new Vec3(p.X, 0f, p.Z).Length(), 1);
            var toAxis = Vec3.Normalize(new Vec3(-p.X, 0f, -p.Z));
            Assert.True(Vec3.Dot(r.transform.forward, toAxis) > 0.99f);
        });
    }

    [Fact]
    public void TheFinishLapWaitsPastFiveSecondsForTheTailToReachTheTop()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 8, roleCount = 3 });
        var crowd = scene.Player;
        // The tail trails 400 frames behind: it is still on the ground when the five seconds of lap are up.
        crowd.stepDelta = 200;
        scene.Start();
        scene.Hold();
        scene.StepUntil(() => crowd.isClimbingTowerWin, 600, "reaching the top");
        scene.Release();
        // A member trails by its index times stepDelta, so the third of three is 2 * 200 = 400
        // frames back, over six seconds at sixty frames a second.
        var tail = crowd.activeRoles[^1];
        float up = SH * scene.Level.towerLen + 0.3f;

        scene.StepUntil(() => crowd.countToFinish >= 5f, 600, "five seconds of lap");
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        Assert.True(tail.transform.position.Y < up);

        // Holds the tail's height from the last frame still in RUN. The start of the battle moves
        // the crowd to the battle floor, so a height read after END would say nothing about where
        // the lap finished.
        float last = 0f;
        scene.StepUntil(() =>
        {
            if (crowd.mStatus == Player.Status.RUN) last = tail.transform.position.Y;
            return crowd.mStatus == Player.Status.END;
        }, 600, "the battle");
        Assert.True(last >= up, "the battle started before the tail was up");
        Assert.True(crowd.countToFinish > 5.5f);
    }

    [Theory]
    // formation's reward, idle roles that joined → the profile's role count after the win (from 3)
    [InlineData(EnemyLevel.RewardType.ROLE, 0, 4)]
    [InlineData(EnemyLevel.RewardType.ROLE, 2, 6)]
    [InlineData(EnemyLevel.RewardType.NONE, 2, 5)]
    public void AWonBattleFreesTheCaptiveAndCountsItWithTheRolesThatJoined(EnemyLevel.RewardType reward, int joined, int expected)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4, roleCount = 3, reward = reward });
        scene.ClimbToBattle();
        // Sets the number of joined idle roles by hand, in place of collecting them on the climb.
        // The expected count is 3 + joined, plus one for the captive when the reward is ROLE: 3 +
        // 2 + 1 = 6.
        scene.Player.ExtraRole = joined;
        CrowdScene.KillAll(scene.Level.enmyRoles);
        // Two frames are needed: the first notices that the enemies are out and the second
        // decides.
        scene.Step(2);
        Assert.Equal(GameOver.OverStatus.NEXT, scene.Game.lastOverStatus);
        Assert.Equal(expected, GameUser.Instance.roleCount);
        if (reward != EnemyLevel.RewardType.ROLE) return;

        // The freed captive cheers where it waited: on top of its pole, on the tower axis.
        var captive = scene.Level.waitRewardRole!;
        Assert.Equal(Role.Status.LIVE, captive.mStatus);
        Assert.Equal(Role.ANIM_WIN, captive.roleAnim!.GetInteger(Role.ANIM_CODE));
        var body = captive.roleStandGo!.transform.position;
        Assert.Equal(0f, new Vec3(body.X, 0f, body.Z).Length(), 4);
        // With four layers the captive's body stands at 7.01 * 0.42, about 2.94.
        Assert.Equal((4 + 3.01f) * SH, body.Y, 4);
    }

    [Fact]
    public void InASuperRunTheLeaderBreaksDangerousBlocksAndStaysInTheCrowd()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 3 });
        var crowd = scene.Player;
        scene.Start();
        scene.Game.SetSuperRun();
        var leader = scene.Leader;
        var block = scene.Danger(0, (scene.Slot + 34) % 36);

        // The block counts as gone once it tests as false; its rotIndex is still readable
        // afterwards, which the lookup in the level uses.
        scene.StepUntil(() => !block, 120, "the leader reaching the block");
        Assert.True(crowd.isAmanda);
        Assert.Null(scene.Level.getBlock(0, block.rotIndex));
        Assert.Same(leader, crowd.activeRoles[0]);
        Assert.Equal(Role.Status.LIVE, leader.mStatus);
        Assert.Equal(3, crowd.activeRoles.Count);
        Assert.Empty(crowd.removeRoles);
    }

    [Theory]
    // sides wiped out (crowd, enemies) → outcome, decided in the second frame with a side out
    [InlineData(false, true, GameOver.OverStatus.NEXT)]
    [InlineData(true, false, GameOver.OverStatus.REVIVE)]
    [InlineData(true, true, GameOver.OverStatus.REVIVE)]
    public void TheBattleIsDecidedInTheSecondFrameWithASideOut(bool crowdOut, bool enemiesOut, GameOver.OverStatus expected)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4, roleCount = 3, formation = [[0], [0, 1]], native = true });
        scene.ClimbToBattle();
        var enemies = scene.Level.enmyRoles;
        Assert.Equal(3, enemies.Count);
        if (crowdOut) CrowdScene.KillAll(scene.Player.activeRoles);
        if (enemiesOut) CrowdScene.KillAll(enemies);

        scene.Step();
        Assert.True(scene.Player.waitGameBattleOver);
        Assert.Null(scene.Game.lastOverStatus);
        scene.Step();
        Assert.Equal(expected, scene.Game.lastOverStatus);
        Assert.False(scene.Player.isBattling);
        Assert.Equal(expected == GameOver.OverStatus.NEXT ? [] : ["fail_battle"], scene.Events);

        var saved = GameUser.Instance.lastEnemyLevel.enemyRows;
        if (expected == GameOver.OverStatus.NEXT)
        {
            Assert.Empty(saved);
            return;
        }
        // A lost battle keeps each survivor's life for the next attempt; the dead are saved with none.
        Assert.Equal([1, 2], saved.Select(r => r.enemyInfos.Count));
        foreach (var e in enemies)
            Assert.Equal(e.mStatus == Role.Status.LIVE ? e.life : 0f, saved[e.enemyPos.x].enemyInfos[e.enemyPos.y].nowLife);
    }

    [Fact]
    public void ALostBattleSavesItsFormationOnceAndLaterLossesOnlyWriteTheSurvivorsIntoIt()
    {
        using var flow = new FlowHost();
        var user = flow.StartUp();
        user.levels = 1; // the second tower's formation: one grunt in front, three guards in the row behind
        user.roleCount = 15; // strong enough that the enemies' lives are scaled, not floored
        var game = flow.Load();

        // First attempt: guard (1, 0) falls and guard (1, 1) is left with a third of its life.
        var first = PlacedEnemies(game);
        Assert.Equal([(0, 0), (1, 0), (1, 1), (1, 2)], first.Keys);
        CrowdScene.KillAll([first[(1, 0)]]);
        first[(1, 1)].life /= 3f;
        LoseTheBattle(flow, game);
        var formation = game.levels!.nowLevel!.enemyLevel!.enemyRows;
        var maxLives = SavedLives(user, e => e.maxLife);
        Assert.Equal(formation.SelectMany(r => r.enemyInfos).Select(e => e.maxLife), maxLives.Values);
        Assert.Equal(first.ToDictionary(p => p.Key, p => p.Key == (1, 0) ? 0f : p.Value.life), SavedLives(user, e => e.nowLife));

        // After a reload the three survivors stand again with that life, from a freshly scaled formation.
        var second = PlacedEnemies(Reload(flow));
        Assert.Equal([(0, 0), (1, 1), (1, 2)], second.Keys);
        Assert.All(second, p => Assert.Equal(first[p.Key].life, p.Value.life));
        // Copied again, this formation would bring the fallen guard back.
        var fresh = Game.mainGame!.levels!.nowLevel!.enemyLevel!.enemyRows;
        Assert.True(fresh[1].enemyInfos[0].nowLife > 0f);
        Assert.NotEqual(maxLives[(1, 0)], fresh[1].enemyInfos[0].maxLife);

        // Second attempt: guard (1, 2) falls. The saved formation is not copied again: the guard that fell the first
        // time stays dead, the maxima stay those of the first battle, and only the fighters' life is written.
        CrowdScene.KillAll([second[(1, 2)]]);
        second[(0, 0)].life *= 0.5f;
        LoseTheBattle(flow, Game.mainGame!);
        var expected = new Dictionary<(int, int), float>
        {
            [(0, 0)] = second[(0, 0)].life,
            [(1, 0)] = 0f,
            [(1, 1)] = second[(1, 1)].life,
            [(1, 2)] = 0f,
        };
        Assert.Equal(expected, SavedLives(user, e => e.nowLife));
        Assert.Equal(maxLives, SavedLives(user, e => e.maxLife));
        Assert.Equal(expected.Values, MainSceneHost.Stored().lastEnemyLevel.enemyRows.SelectMany(r => r.enemyInfos).Select(e => e.nowLife));

        // The third attempt meets the two that are left.
        var third = PlacedEnemies(Reload(flow));
        Assert.Equal([(0, 0), (1, 1)], third.Keys);
        Assert.All(third, p => Assert.Equal(expected[p.Key], p.Value.life));
    }

    private static Dictionary<(int, int), Role> PlacedEnemies(Game game)
        => game.levels!.nowLevel!.enmyRoles.ToDictionary(r => (r.enemyPos.x, r.enemyPos.y));

    private static Dictionary<(int, int), float> SavedLives(GameUser user, Func<EnemyInfo, float> value)
    {
        var lives = new Dictionary<(int, int), float>();
        var rows = user.lastEnemyLevel.enemyRows;
        for (int i = 0; i < rows.Count; i++)
            for (int j = 0; j < rows[i].enemyInfos.Count; j++) lives[(i, j)] = value(rows[i].enemyInfos[j]);
        return lives;
    }

    /// <summary>The crowd is wiped out in the battle at the top: the battle-end watch reports the loss in its second frame.</summary>
    private static void LoseTheBattle(FlowHost flow, Game game)
    {
        var crowd = game.Crowd();
        crowd.mStatus = Player.Status.END;
        crowd.isBattling = true;
        CrowdScene.KillAll(crowd.activeRoles);
        flow.Host.Step(2);
        Assert.Equal(GameOver.OverStatus.REVIVE, game.lastOverStatus);
        Assert.False(crowd.isBattling);
    }

    private static Game Reload(FlowHost flow)
    {
        SceneManager.LoadScene(MainScene.BuildIndex);
        flow.Host.Step(2);
        return Game.mainGame!;
    }

    [Fact]
    public void ASideBackInTheFightDelaysTheDecisionToItsNextFrameOut()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4, roleCount = 3 });
        scene.ClimbToBattle();
        var enemy = scene.Level.enmyRoles.Single();
        CrowdScene.KillAll([enemy]);
        scene.Step();
        Assert.True(scene.Player.waitGameBattleOver);

        // A busy role still counts for its side.
        enemy.waitAttack = 3.5f / 60f;
        // The enemy stays busy for 3.5 frames, so after three steps it still holds the decision
        // back. The half frame keeps the check clear of rounding at the boundary.
        scene.Step(3);
        Assert.Null(scene.Game.lastOverStatus);
        scene.StepUntil(() => scene.Game.lastOverStatus != null, 3, "the decision");
        Assert.Equal(GameOver.OverStatus.NEXT, scene.Game.lastOverStatus);
        // A dead role stops counting for its side once its wait has run out.
        Assert.False(enemy.CheckIsGameContinue());
    }

    [Fact]
    public void ARevivalOnTheTowerBringsBackEveryMemberLostInASuperRun()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 3 });
        var crowd = scene.Player;
        scene.Start();
        int s = scene.Slot;
        foreach (int ahead in new[] { 2, 7, 12 }) scene.Danger(0, ((s - ahead) % 36 + 36) % 36);
        scene.StepUntil(() => crowd.mStatus == Player.Status.END, 600, "losing the crowd");
        Assert.Equal(GameOver.OverStatus.REVIVE, scene.Game.lastOverStatus);
        Assert.Equal(2, crowd.removeRoles.Count);
        var fallen = crowd.activeRoles.Single();
        var lost = crowd.removeRoles.ToList();
        var place = (fallen.transform.localPosition, fallen.transform.localEulerAngles);
        scene.StartButton.SetActive(false);

        crowd.ReviveGame();
        Assert.False(crowd.canRevive);
        Assert.Equal(Player.Status.FREEZE, crowd.mStatus);
        Assert.Equal(3, crowd.activeRoles.Count);
        Assert.Empty(crowd.removeRoles);
        Assert.All(crowd.activeRoles, r => Assert.Equal(Role.Status.LIVE, r.mStatus));
        Assert.Equal(place.localPosition, crowd.activeRoles[0].transform.localPosition);
        Assert.Equal(place.localEulerAngles.Y, crowd.activeRoles[0].transform.localEulerAngles.Y, 3);
        Assert.Same(crowd.activeRoles[0], crowd.topRole);
        Assert.Equal(Role.RunFastSpeed, crowd.activeRoles[0].speed);
        Assert.All(crowd.activeRoles, r => Assert.True(r.GetComponent<Rigidbody>()!.isKinematic));
        // The new followers line up behind the leader along the path it came.
        for (int i = 1; i < 3; i++) Assert.Equal(crowd.steps[i * 15 - 1].nowPos, crowd.activeRoles[i].transform.position);
        Assert.True(scene.StartButton.activeSelf);
        Assert.True(crowd.isAmanda);
        Assert.Equal(3.5f, crowd.speed);

        scene.Step();
        Assert.False(fallen);
        Assert.All(lost, r => Assert.False(r));
        float yaw = CrowdScene.Yaw(crowd.transform);
        scene.Step(5);
        Assert.Equal(yaw, CrowdScene.Yaw(crowd.transform));

        scene.Game.OnStart();
        scene.Step(5);
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        Assert.NotEqual(yaw, CrowdScene.Yaw(crowd.transform));
    }

    [Fact]
    public void ARevivalAtTheTopRingsTheCrowdRoundTheAxisAndRenewsTheBattle()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4, roleCount = 4, formation = [[1, 1]] });
        var crowd = scene.Player;
        scene.ClimbToBattle();
        // The crowd alone is killed, so the battle is lost with living enemies, whose lives the
        // checks below follow.
        CrowdScene.KillAll(crowd.activeRoles);
        scene.Step(2);
        Assert.Equal(GameOver.OverStatus.REVIVE, scene.Game.lastOverStatus);
        var enemies = scene.Level.enmyRoles;
        Assert.All(enemies, e => Assert.Equal(Role.Status.LIVE, e.mStatus));

        crowd.ReviveGame();
        float floor = SH * (scene.Level.towerLen + 1);
        Assert.Equal(Player.Status.FREEZE, crowd.mStatus);
        Assert.True(crowd.isBattling);
        Assert.True(crowd.waitGameBattleOver);
        Assert.Equal(4, crowd.activeRoles.Count);
        for (int a = 0; a < 4; a++)
        {
            var p = crowd.activeRoles[a].transform.position;
            // Four members share the circle, 360 / 4 = 90 degrees apart. Yaw 0 points along Z, so
            // member 0 stands at (0, radius) in X and Z and member 1 at (radius, 0).
            float angle = 90f * a * Rotations.Deg2Rad;
            Assert.Equal(floor, p.Y, 4);
            Assert.Equal(MathF.Sin(angle) * Role.radiusLen, p.X, 3);
            Assert.Equal(MathF.Cos(angle) * Role.radiusLen, p.Z, 3);
            Assert.True(crowd.activeRoles[a].battleMode);
        }
        // A kinematic body is not moved by physics, so the enemies hold their places until start
        // is pressed.
        Assert.All(enemies, e => Assert.True(e.GetComponent<Rigidbody>()!.isKinematic));

        // Frozen: nobody fights until start is pressed.
        var lives = enemies.Select(e => e.life).ToList();
        scene.Step(60);
        // Sixty frames, a full second, must pass without a loss of life on the enemy side.
        Assert.Equal(lives, enemies.Select(e => e.life));

        scene.Game.OnStart();
        // The surviving enemies may move again.
        Assert.All(enemies, e => Assert.False(e.GetComponent<Rigidbody>()!.isKinematic));
        scene.Step();
        // END does not mean the game is over here: together with isBattling it is the crowd's
        // state during a battle, as when the finish lap hands over to it.
        Assert.Equal(Player.Status.END, crowd.mStatus);
        Assert.True(crowd.isBattling);
        // The flag of the lost battle is still set: the first frame with a side out decides.
        scene.Game.lastOverStatus = null;
        CrowdScene.KillAll(enemies);
        // One step is enough here, where a fresh battle takes two, because waitGameBattleOver was
        // left set by the lost one.
        scene.Step();
        Assert.Equal(GameOver.OverStatus.NEXT, scene.Game.lastOverStatus);
    }

    [Fact]
    public void BuildingTheCrowdAgainStartsAFreshRunOnTheStartScreen()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4, roleCount = 3 });
        var crowd = scene.Player;
        scene.ClimbToBattle();
        crowd.canRevive = false;
        crowd.isAmanda = true;
        crowd.speed = 3.5f;
        crowd.rewardGolds = 40;
        crowd.soundIndex = 9;
        crowd.ExtraRole = 2;
        crowd.waitGameBattleOver = true;
        var old = crowd.activeRoles.ToList();

        crowd.InitGame(false, false);
        Assert.Equal(Player.Status.IDLE, crowd.mStatus);
        Assert.Equal(
            (false, true, false, 5f, 0, 0, 0, false),
            (crowd.isAmanda, crowd.canRevive, crowd.isBattling, crowd.speed, crowd.rewardGolds, crowd.soundIndex, crowd.ExtraRole, crowd.waitGameBattleOver));
        Assert.Equal(3, crowd.activeRoles.Count);
        Assert.Empty(crowd.activeRoles.Intersect(old));
        Assert.Same(crowd.activeRoles[0], crowd.topRole);
        Assert.Empty(crowd.removeRoles);
        // The trail has its whole room again before the next climb.
        Assert.True(crowd.steps.Capacity > crowd.stepDelta * (GameUser.roleMaxNumLimited + 1));

        scene.Step();
        Assert.All(old, r => Assert.False(r));
        Assert.All(crowd.activeRoles, r => Assert.Equal(Role.Status.LIVE, r.mStatus));
    }
}
