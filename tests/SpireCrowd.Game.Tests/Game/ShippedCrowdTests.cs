using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>
/// Where the shipped role templates put the bodies, seen through the real main scene: idle roles that a held climb
/// collects, and the crowds that a revival makes on the tower and at the top.
/// </summary>
public sealed class ShippedCrowdTests : IDisposable
{
    private const int Slots = 36;

    // The shipped formation of a boss with two guards.
    private const int OgresDen = 4;

    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    private static float FromAxis(Vec3 p) => new Vec3(p.X, 0f, p.Z).Length();

    private static float BodyFromAxis(Role r) => FromAxis(r.roleStandGo!.transform.position);

    private static int Wrap(int slot) => ((slot % Slots) + Slots) % Slots;

    private static int Slot(Player crowd) => (int)((((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f) / Levels.StepRot) % Slots;

    // An idle role of layer a and slot r stands at height a x 0.42, turned to (r - 0.5) x 10 degrees.
    private static int IdleLayer(Role r) => (int)MathF.Round(r.transform.position.Y / Levels.StepHigh);

    private static int IdleSlot(Role r) => Wrap((int)MathF.Round(r.transform.eulerAngles.Y / Levels.StepRot + 0.5f));

    private static List<Role> IdleRoles(Level level)
    {
        var found = new List<Role>();
        for (int i = 0; i < level.transform.childCount; i++)
        {
            var r = level.transform.GetChild(i).GetComponent<Role>();
            if (r && r!.mStatus == Role.Status.HOLD) found.Add(r);
        }
        return found;
    }

    /// <summary>
    /// A climb held from the ground at slot <paramref name="start"/> passes layer k at slot start - k; true when no
    /// dangerous block lies on that line up to <paramref name="top"/>.
    /// </summary>
    private static bool ClearLine(Level level, int start, int top)
    {
        for (int k = 0; k <= top; k++)
            for (int up = 0; up <= 1; up++)
            {
                var block = level.getBlock(k + up, Wrap(start - k));
                if (block && block!.isDanger) return false;
            }
        return true;
    }

    /// <summary>Presses start, then walks on the ground until the crowd reaches <paramref name="slot"/>.</summary>
    private void StartAndWalkTo(Game game, Func<Level, int> slot)
    {
        var crowd = game.Crowd();
        Host.Click(game.start_button!);
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        int target = slot(game.levels!.nowLevel!);
        Assert.True(Host.StepUntil(() => Slot(crowd) == target, 60 * 12), "never walked round to slot " + target);
        Assert.Equal(0f, crowd.activeRoles[0].transform.position.Y);
    }

    private static BeCatch? Marker(Game game, Role role) =>
        game.beCatch!.transform.parent!.GetComponentsInChildren<BeCatch>().FirstOrDefault(m => m != game.beCatch && m.nowRole == role);

    /// <summary>Where a widget hangs over a world point: its screen point in canvas units, raised by the offset.</summary>
    private static System.Numerics.Vector2 OverPoint(Game game, Vec3 world, float offset)
    {
        float s = game.beCatch!.GetComponentInParent<Canvas>(true)!.transform.localScale.X;
        var p = Camera.main!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X / s, p.Y / s + offset * s);
    }

    [Fact]
    public void A_held_climb_through_an_idle_role_takes_it_into_the_crowd_and_it_runs_on_with_it()
    {
        flow.StartUp();
        var game = flow.Load();
        var crowd = game.Crowd();
        int before = crowd.activeRoles.Count;
        Role? target = null;
        StartAndWalkTo(game, level =>
        {
            var idle = IdleRoles(level);
            Assert.NotEmpty(idle);
            // Every idle role stands out on the ring, over its own safe block.
            foreach (var role in idle)
            {
                Assert.Equal(Role.radiusLen, BodyFromAxis(role), 3);
                var block = level.getBlock(IdleLayer(role) - 1, IdleSlot(role));
                Assert.True(block && !block!.isDanger, "no safe block under the idle role");
            }
            // The one whose slot r and layer a put it on the line of a clear climb from slot r + a.
            target = idle.FirstOrDefault(role => ClearLine(level, Wrap(IdleSlot(role) + IdleLayer(role)), IdleLayer(role) + 2));
            Assert.True(target != null, "no idle role on a clear line: " + string.Join(" ", idle.Select(r => (IdleLayer(r), IdleSlot(r), r.transform.eulerAngles.Y))));
            return Wrap(IdleSlot(target!) + IdleLayer(target!));
        });
        Assert.Equal(before, crowd.activeRoles.Count);

        Host.PointerDown(MainSceneHost.OpenScreen);
        // In the first level the caught marker rises over the idle role as the crowd comes near, and hangs over
        // its body out on the ring.
        BeCatch? marker = null;
        Assert.True(Host.StepUntil(() => (marker = Marker(game, target!)) != null, 60 * 20), "no caught marker");
        Host.Step();
        var ring = target!.transform.position + target.transform.forward * Role.radiusLen;
        var expected = OverPoint(game, ring, 120f);
        var placed = ((RectTransform)marker!.transform).anchoredPosition;
        Assert.True((expected - placed).Length() < 1f, $"marker at {placed}, the body's ring point at {expected}");

        Assert.True(Host.StepUntil(() => !target, 60 * 20), "the climb passed the idle role by");
        // Others standing on the same held line join on the way too.
        Assert.True(crowd.ExtraRole >= 1, $"{crowd.ExtraRole} joined");
        Assert.Equal(before + crowd.ExtraRole, crowd.activeRoles.Count);
        Assert.Empty(crowd.removeRoles);

        // The newcomer joins the end of the line: once the trail reaches back to it, it takes the leader's pose from
        // 15 frames per place earlier, out on the ring.
        var joined = crowd.activeRoles[^1];
        int k = (crowd.activeRoles.Count - 1) * crowd.stepDelta;
        Assert.True(Host.StepUntil(() => crowd.steps.Count > k + 30, 60 * 10));
        Assert.Equal(Role.Status.LIVE, joined.mStatus);
        Assert.Equal(crowd.steps[k - 1].nowPos, joined.transform.position);
        Assert.True(joined.transform.position.Y > Levels.StepHigh);
        Assert.Equal(Role.radiusLen, BodyFromAxis(joined), 3);
    }

    [Fact]
    public void After_a_revival_on_the_tower_the_crowd_runs_on_the_ring_and_a_dangerous_block_still_knocks_the_leader_off()
    {
        flow.StartUp();
        var game = flow.Load();
        var crowd = game.Crowd();
        flow.VideoReady = true;
        Host.Click(game.start_button!);
        var level = game.levels!.nowLevel!;
        // A band of danger all round the tower: the held climb loses every member in it.
        for (int h = 2; h <= 4; h++)
            for (int r = 0; r < Slots; r++) level.BuildOne(0, h, r, true);
        Host.PointerDown(MainSceneHost.OpenScreen);
        Assert.True(Host.StepUntil(() => crowd.mStatus == Player.Status.END, 60 * 20), "the climb never failed");
        Host.PointerUp();
        int lost = crowd.removeRoles.Count + 1;
        Assert.Equal(GameOver.OverStatus.REVIVE, game.lastOverStatus);

        var over = game.Over();
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf && over.revive_button!.activeSelf, 60 * 5));
        // Past the screen's entrance, the player pays with a video.
        Host.Step(60);
        Host.Click(over.revive_button!);
        Assert.True(over.pauseRevive);
        flow.VideoResult(completed: true);
        Assert.Equal(Player.Status.FREEZE, crowd.mStatus);
        Assert.Equal(lost, crowd.activeRoles.Count);
        Assert.All(crowd.activeRoles, m => Assert.Equal(Role.radiusLen, BodyFromAxis(m), 3));

        // The super run carries the crowd through the band; then every member still runs on the ring.
        Host.Click(game.start_button!);
        Assert.True(crowd.isAmanda);
        Assert.True(Host.StepUntil(() => !crowd.isAmanda, 60 * 8), "the super run never ended");
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            Assert.All(crowd.activeRoles, m => Assert.Equal(Role.radiusLen, BodyFromAxis(m), 3));
        }

        // Dangerous blocks right ahead of the leader, at its layer and the one above, once it leads (what is left
        // of the band may still knock a member off on the way).
        Assert.True(Host.StepUntil(() => crowd.secondSteps.Count == 0, 60));
        var leader = crowd.activeRoles[0];
        Assert.Same(leader, crowd.topRole);
        int members = crowd.activeRoles.Count;
        int layer = (int)MathF.Floor(leader.transform.position.Y / Levels.StepHigh);
        int s = Slot(crowd);
        for (int d = 1; d <= 3; d++)
            for (int up = 0; up <= 1; up++) level.BuildOne(0, layer + up, Wrap(s - d), true);
        Assert.True(Host.StepUntil(() => leader.mStatus == Role.Status.DEAD, 60 * 3), "the leader ran through the danger");
        if (members == 1)
        {
            Assert.Equal(Player.Status.END, crowd.mStatus);
            return;
        }
        Assert.Contains(leader, crowd.removeRoles);
        Assert.Same(level.transform, leader.transform.parent);
        Assert.Equal(members - 1, crowd.activeRoles.Count);
    }

    [Fact]
    public void After_a_revival_at_the_top_the_crowd_stands_evenly_round_the_battle_floor_facing_the_axis()
    {
        var user = flow.StartUp();
        // The three roles of a new profile against the ogre's den: the boss fells one with every blow.
        user.levels = OgresDen;
        var game = flow.Load();
        var crowd = game.Crowd();
        flow.VideoReady = true;

        Assert.True(flow.ClimbByRoute(game), "the climb failed");
        var over = game.Over();
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf, 60 * 90), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.REVIVE, game.lastOverStatus);
        int n = crowd.activeRoles.Count;

        Assert.True(Host.StepUntil(() => over.revive_button!.activeSelf, 60 * 5));
        // Past the screen's entrance, the player pays with a video.
        Host.Step(60);
        Host.Click(over.revive_button!);
        Assert.True(over.pauseRevive);
        flow.VideoResult(completed: true);
        Assert.Equal(Player.Status.FREEZE, crowd.mStatus);
        Assert.Equal(n, crowd.activeRoles.Count);
        var level = game.levels!.nowLevel!;
        float floor = Levels.StepHigh * (level.towerLen + 1);
        for (int a = 0; a < n; a++)
        {
            var m = crowd.activeRoles[a];
            var p = m.transform.position;
            Assert.Equal(floor, p.Y, 3);
            Assert.Equal(Role.radiusLen, FromAxis(p), 2);
            Assert.Equal(p, m.roleStandGo!.transform.position);
            float angle = Rotations.Wrap360(MathF.Atan2(p.X, p.Z) * Rotations.Rad2Deg);
            Assert.Equal(0f, Rotations.Wrap360(angle - 360f / n * a + 0.5f) - 0.5f, 1);
            var toAxis = Vec3.Normalize(new Vec3(-p.X, 0f, -p.Z));
            Assert.True(Vec3.Dot(m.transform.forward, toAxis) > 0.99f, "a revived member does not face the axis");
        }
    }
}
