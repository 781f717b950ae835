using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>
/// Every formation of the shipped catalogue fought at the top of its own tower, through the real main scene: the
/// crowd climbs by the pointer, runs the finish lap and fights. Each frame is watched for bodies moving faster than
/// any blow of the game can send them, for gold dropped away from the battle or drawn big beside the fighters, and for bosses dying unstruck.
/// </summary>
public sealed class ShippedBattleTests
{
    public static TheoryData<int> Formations()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < ShippedFormationCount; k++) data.Add(k);
        return data;
    }

    // Kept beside the data so that a catalogue that grows or shrinks shows up here.
    private const int ShippedFormationCount = 25;

    [Fact]
    public void The_catalogue_holds_the_formations_fought_below()
    {
        using var flow = new FlowHost();
        flow.StartUp();
        var game = flow.Load();
        Assert.Equal(ShippedFormationCount, game.enemies!.GetLevelNum());
    }

    [Theory]
    [MemberData(nameof(Formations))]
    public void A_formation_is_fought_on_its_tower_without_anything_thrown_by_the_scenery(int formation)
    {
        using var flow = new FlowHost(seed: 11 + formation);
        var user = flow.StartUp();
        user.levels = formation;
        // A crowd about as strong as the formation's budget (it grows with the level squared), so that both sides
        // strike, fall and drop gold before one wins.
        user.roleCount = 12;
        user.roleLevel = formation / 2;
        user.weaponLevel = formation - formation / 2 + 1;
        user.helpProgress = 1;
        GameUser.UpgradeParam();
        var game = flow.ClimbByRoute(flow.Load(), tries: 3);
        Assert.True(game, $"formation {formation}: the crowd never reached the top of its tower");
        var level = game!.levels!.nowLevel!;
        var crowd = game.Crowd();

        var enemies = level.enmyRoles.ToList();
        Assert.NotEmpty(enemies);
        var startLife = enemies.ToDictionary(e => e, e => e.life);
        var fighters = new List<Role>();
        var last = new Dictionary<Role, Vec3>();
        var struck = new HashSet<Role>();
        var droppedBefore = new HashSet<GameObject>();
        float limit = 0f;
        float smallest = 0f;
        float floor = enemies[0].transform.position.Y;
        int battleFrames = 0;
        var host = flow.Host;

        for (int frame = 0; frame < 60 * 120 && game.lastOverStatus == null; frame++)
        {
            host.Step();
            if (!crowd.isBattling) continue;
            if (battleFrames++ == 0)
            {
                fighters.AddRange(enemies.Concat(crowd.activeRoles));
                // Weapons are armed as the battle begins.
                limit = FastestBlow(fighters);
                smallest = fighters.Min(Tall);
            }
            foreach (var role in fighters)
            {
                if (!role) continue;
                string who = $"formation {formation}, frame {battleFrames}: {(role.isEnemy ? "enemy " + role.enemyPos : "crowd member")}";
                foreach (var body in Bodies(role))
                    Assert.True(body.velocity.Length() <= limit, $"{who} has a body moving at {body.velocity.Length():0} units/s");
                var p = role.transform.position;
                bool live = role.mStatus == Role.Status.LIVE;
                if (live && last.TryGetValue(role, out var before))
                    Assert.True(Vec3.Distance(p, before) <= limit / 60f + 0.01f, $"{who} jumped {Vec3.Distance(p, before):0.00} in a frame");
                if (live) last[role] = p;
                else last.Remove(role);

                if (live && role.isEnemy && role.life < startLife[role]) struck.Add(role);
                if (role.mStatus == Role.Status.DEAD && role.isBoss)
                    Assert.True(struck.Contains(role), $"{who}: the boss died without a blow");
            }
            // Where each coin is dropped: it then falls where physics takes it.
            var dropped = Coins(crowd).ToHashSet();
            foreach (var coin in dropped)
            {
                // Gold drawn as big as a fighter hides the fight it drops from.
                float across = coin.transform.lossyScale.X * MeshSizes.CoinAcross;
                Assert.True(across <= 0.5f * smallest, $"formation {formation}: a coin {across:0.00} across beside fighters from {smallest:0.00} tall");
                if (droppedBefore.Contains(coin)) continue;
                var c = coin.transform.position;
                float out2 = c.X * c.X + c.Z * c.Z;
                Assert.True(out2 <= GoldReach * GoldReach && c.Y > floor - Role.LeftPlayDepth - 4f,
                    $"formation {formation}, frame {battleFrames}: gold dropped at ({c.X:0}, {c.Y:0}, {c.Z:0}), away from the battle at height {floor:0}");
            }
            droppedBefore = dropped;
        }

        Assert.True(battleFrames > 0, $"formation {formation}: no battle was fought");
        Assert.True(game.lastOverStatus != null, $"formation {formation}: the battle never ended");
        // A battle decided by the scenery is over in a few frames.
        Assert.True(battleFrames > 60, $"formation {formation}: the battle was over in {battleFrames} frames");
    }

    /// <summary>
    /// The farthest a coin can be dripped: a body thrown at the fastest throw flies outward until it has dropped
    /// <see cref="Role.LeftPlayDepth"/> below the floor, and its coins follow it.
    /// </summary>
    private static readonly float GoldReach = ThrowReach();

    private static float ThrowReach()
    {
        var v = KnockBack.OfThrow(Vec3.UnitX, 25f);
        float g = 9.81f;
        float t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * Role.LeftPlayDepth)) / g;
        return Role.radiusLen + 1f + v.X * t + 2f;
    }

    /// <summary>
    /// The fastest any rule of the fight sends a body: the fastest throw, dash kick or killing blow of these roles'
    /// skills, gaining what gravity adds until a fallen body leaves play.
    /// </summary>
    private static float FastestBlow(IEnumerable<Role> roles)
    {
        float knock = 0f;
        foreach (var role in roles)
            foreach (var skill in role.attackSkills)
                knock = MathF.Max(knock, KnockBack.OfKill(Vec3.UnitX, 0.2f, 0.2f, 2f, skill.POWER).Length());
        float blow = MathF.Max(knock, MathF.Max(KnockBack.OfThrow(Vec3.UnitX, 25f).Length(), KnockBack.OfDash(Vec3.UnitX, 10f, false).Length()));
        return MathF.Sqrt(blow * blow + 2f * 9.81f * (Role.LeftPlayDepth + 2f)) * 1.05f;
    }

    /// <summary>How tall a fighter's standing body is drawn.</summary>
    private static float Tall(Role role) =>
        role.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.meshKind == MeshKinds.Role).Max(r => r.transform.lossyScale.Y) * MeshSizes.RoleTall;

    private static IEnumerable<Rigidbody> Bodies(Role role)
    {
        var root = role.GetComponent<Rigidbody>();
        if (root && !root!.isKinematic) yield return root;
        if (role.roleDownRig && role.roleDownRig!.gameObject.activeInHierarchy && !role.roleDownRig.isKinematic) yield return role.roleDownRig;
    }

    private static IEnumerable<GameObject> Coins(Player crowd)
    {
        var t = crowd.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (go.activeSelf && go.name == "gold") yield return go;
        }
    }
}
