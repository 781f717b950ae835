/*
 * Rebuilds the crowd through the roster at the profile's current role group, level, life and
 * power, then waits behind the start button. ReviveGame takes one of two paths by
 * player.isClimbingTowerWin, and both leave the player in FREEZE. Both work on player.activeRoles
 * itself, the list the roster changes, so counts are read around each insert.
 */
namespace SpireCrowd.Game;

/// <summary>
/// A run resumed after a revival: a crowd lost in the climb comes back whole, frozen on its trail; one lost in the
/// battle comes back as many as it was, standing round the battle floor.
/// </summary>
internal sealed class CrowdRevival(Player player, CrowdRoster roster)
{
    public void ReviveGame()
    {
        player.canRevive = false;
        var user = GameUser.Instance;
        var level = Game.CurrentLevel;
        var game = Game.mainGame;
        var activeRoles = player.activeRoles;
        if (player.isClimbingTowerWin)
        {
            // Taken before RemoveAllRoles, because activeRoles is the live list and its count
            // would no longer tell how large the crowd was.
            int n = activeRoles.Count;
            roster.RemoveAllRoles();
            var centre = new Vec3(0f, CrowdFormation.BattleFloor(level ? level!.towerLen : 0), 0f);
            for (int a = 0; a < n; a++)
            {
                roster.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
                // An insert that added nobody ends the loop; otherwise activeRoles[^1] would be an
                // already placed member, or fail on an empty list.
                if (activeRoles.Count <= a) break;
                var m = activeRoles[^1];
                var t = m.transform;
                // With n = 4 the members face 0, 90, 180 and 270 degrees.
                t.eulerAngles = new Vec3(0f, CrowdFormation.RevivedYaw(a, n), 0f);
                t.position = centre;
                m.PlayReadyFight();
                m.SetBattleMode();
                RunLifecycle.FaceLevel(t, centre);
            }
            if (level)
            {
                var enemies = level!.enmyRoles;
                for (int i = 0; i < enemies.Count; i++)
                {
                    var enemy = enemies[i];
                    if (!enemy || enemy.mStatus != Role.Status.LIVE) continue;
                    enemy.SwitchKinematic(true);
                    enemy.PlayReadyFight();
                }
            }
            // With isClimbingTowerWin still set, this also makes BattleCamera frame the fight.
            player.isBattling = true;
            player.mStatus = Player.Status.FREEZE;
            if (game) Game.SetActive(game!.start_button, true);
            return;
        }

        player.mStatus = Player.Status.FREEZE;
        for (int i = 0; i < activeRoles.Count; i++)
        {
            roster.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, i);
            var m = activeRoles[i];
            m.SwitchKinematic(true);
            m.PlayFreeze();
            m.PlayRun(Role.RunFastSpeed);
        }
        var removeRoles = player.removeRoles;
        for (int j = 0; j < removeRoles.Count; j++)
        {
            // Compared after the insert, so that only a member really added is frozen, not the
            // previous last one.
            int before = activeRoles.Count;
            roster.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
            if (activeRoles.Count > before)
            {
                var m = activeRoles[^1];
                m.SwitchKinematic(true);
                m.PlayFreeze();
            }
            if (removeRoles[j]) EngineObject.Destroy(removeRoles[j].gameObject);
        }
        removeRoles.Clear();
        if (activeRoles.Count > 0) roster.UpdateOtherRoles(true);
        // CrowdCamera follows this role, and stands still when it is null.
        player.topRole = activeRoles.Count > 0 ? activeRoles[0] : null;
        if (game)
        {
            Game.SetActive(game!.start_button, true);
            game.SetSuperRun();
        }
    }
}
