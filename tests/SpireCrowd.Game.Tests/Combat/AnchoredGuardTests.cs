using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>
/// The anchored guards against every crowd kind, through the real main scene: a crowd of one kind climbs the tower of
/// the formation made of guards alone and fights it at the top.
/// </summary>
public sealed class AnchoredGuardTests
{
    // The shipped formation of guards only, three rows round the axis.
    private const int GuardLine = 5;

    public static TheoryData<int> CrowdKinds() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(CrowdKinds))]
    public void Every_crowd_kind_beats_the_guard_line_whose_guards_strike_back_and_never_move(int roleLevel)
    {
        using var flow = new FlowHost(seed: 31 + roleLevel);
        var user = flow.StartUp();
        user.levels = GuardLine;
        user.roleCount = 12;
        // Six upgrades for every kind: those not spent on the role level go to the weapon.
        user.roleLevel = roleLevel;
        user.weaponLevel = 6 - roleLevel;
        user.helpProgress = 1;
        GameUser.UpgradeParam();
        var game = flow.ClimbByRoute(flow.Load(), tries: 3);
        Assert.True(game, "the crowd never reached the top of the tower");
        var level = game!.levels!.nowLevel!;
        var crowd = game.Crowd();
        var guards = level.enmyRoles.ToList();
        Assert.True(guards.Count > 1);
        Assert.All(guards, g => Assert.True(g.isLockMove));
        var places = guards.ToDictionary(g => g, g => g.transform.position);

        var hurt = new HashSet<Role>();
        var lives = new Dictionary<Role, float>();
        Assert.True(flow.Host.StepUntil(() => crowd.isBattling, 60 * 20), "no battle began");
        var members = crowd.activeRoles.ToList();
        Assert.All(members, m => Assert.Equal("clone_role_" + roleLevel, m.name));
        foreach (var m in members) lives[m] = m.life;
        for (int frame = 0; frame < 60 * 120 && game.lastOverStatus == null; frame++)
        {
            flow.Host.Step();
            foreach (var g in guards)
                if (g.mStatus == Role.Status.LIVE)
                    Assert.True(Vec3.Distance(places[g], g.transform.position) < 1e-4f, $"a guard moved {Vec3.Distance(places[g], g.transform.position):0.000}");
            // Struck and still standing: only a guard's strike takes life from a crowd role here.
            foreach (var m in members)
                if (m && m.mStatus == Role.Status.LIVE && m.life < lives[m]) hurt.Add(m);
        }

        // Every guard fell, and a guard falls to strikes only: it is never thrown, dashed at or pushed off.
        Assert.Equal(GameOver.OverStatus.NEXT, game.lastOverStatus);
        Assert.All(guards, g => Assert.Equal(Role.Status.DEAD, g.mStatus));
        Assert.NotEmpty(hurt);
    }
}
