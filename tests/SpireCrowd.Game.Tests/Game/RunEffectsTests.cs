/*
 * Follows dust, trails and confetti by mesh kind, counted in two ways: Showing lists what the
 * render scene displays now, while AllCopies also finds hidden copies under the crowd and the
 * level. A total that stays the same while the display changes shows that copies are reused, not
 * made or destroyed. The dust test compares the two frame by frame during a climb, and the
 * confetti test does so around the end of a battle. The trail test starts no run and looks only at
 * the role templates.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The effects a run shows, through the real main scene: where they appear, and that they come from copies made before the run.</summary>
public sealed class RunEffectsTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    private static List<GameObject> Showing(string meshKind) =>
        RenderScene.meshRenderers.Where(r => r.meshKind == meshKind).Select(r => r.gameObject).ToList();

    /// <summary>
    /// Passing true includes inactive objects. A copy parented outside both trees would be missed,
    /// and one tree inside the other would count copies twice.
    /// </summary>
    private static int AllCopies(Player crowd, Level level, string meshKind) =>
        crowd.GetComponentsInChildren<MeshRenderer>(true).Concat(level.GetComponentsInChildren<MeshRenderer>(true)).Count(r => r.meshKind == meshKind);

    [Fact]
    public void Every_block_laid_puffs_dust_on_its_top_from_the_copies_made_before_the_run()
    {
        flow.StartUp();
        var game = flow.Load();
        var crowd = game.Crowd();
        var level = game.levels!.nowLevel!;
        // Made as the run starts, before the first block.
        Host.Click(game.start_button!);
        Assert.Equal(Player.PreparedDust, AllCopies(crowd, level, MeshKinds.Dust));
        // Held down through the whole loop and released only after it.
        Host.PointerDown(MainSceneHost.OpenScreen);
        var laid = new HashSet<Block>();
        var seen = new HashSet<GameObject>();
        int puffed = 0;
        for (int frame = 0; frame < 90 && crowd.mStatus == Player.Status.RUN; frame++)
        {
            // Taken before the step, so a copy restarted while still on display would not count as
            // new and the frame's totals would differ.
            var before = Showing(MeshKinds.Dust).ToHashSet();
            Host.Step();
            // Add returns false for a block already met, so each block is fresh in one frame only;
            // the check on b skips destroyed ones.
            var fresh = crowd.cacheBlocks.Where(b => b && laid.Add(b)).ToList();
            var puffs = Showing(MeshKinds.Dust).Where(p => !before.Contains(p)).ToList();
            Assert.Equal(fresh.Count, puffs.Count);
            foreach (var puff in puffs)
            {
                seen.Add(puff);
                // A block with high 3 has its top at 4 * StepHigh.
                var p = puff.transform.position;
                // On the top of one of the blocks laid this frame, out on the ring.
                Assert.Contains(fresh, b => MathF.Abs(p.Y - (b.high + 1) * Levels.StepHigh) < 0.05f);
                // Height is zeroed to measure the distance from the tower's axis alone.
                Assert.InRange(new Vec3(p.X, 0f, p.Z).Length(), 2.2f, 3.3f);
                puffed++;
            }
        }
        Host.PointerUp();
        // Without this a run that laid nothing would pass, since every frame would compare 0 with
        // 0.
        Assert.True(puffed > 5, $"only {puffed} blocks puffed");
        // Every puff was one of the prepared copies, used again once its time was up.
        Assert.True(seen.Count <= Player.PreparedDust);
        Assert.Equal(Player.PreparedDust, AllCopies(crowd, level, MeshKinds.Dust));
    }

    [Fact]
    public void Every_crowd_kind_streams_a_trail_with_its_super_run_rings()
    {
        var game = flow.Load();
        Assert.All(game.Crowd().playerRoles.SelectMany(g => g.rolesPrefabs), template =>
        {
            var rings = template.GetComponent<Role>()!.speedUpEffect!;
            // The rings are inactive, so the search must include hidden children. SingleOrDefault
            // gives null for no trail and throws on two.
            var trail = rings.GetComponentsInChildren<MeshRenderer>(true).SingleOrDefault(r => r.meshKind == MeshKinds.Trail);
            Assert.True(trail != null, $"{template.name} has no trail");
            Assert.False(rings.activeSelf, "the rings and trail show only in the super run");
        });
    }

    [Fact]
    public void A_won_battle_showers_confetti_over_the_battle_floor_while_the_end_screen_stands()
    {
        var user = flow.StartUp();
        // Eight roles without an upgrade beat the picket.
        user.levels = 1;
        user.roleCount = 8;
        var game = flow.Load();
        var crowd = game.Crowd();
        var level = game.levels!.nowLevel!;
        Assert.True(flow.ClimbByRoute(game), "the climb failed");
        Assert.Equal(1, AllCopies(crowd, level, MeshKinds.Confetti));
        Assert.True(Host.StepUntil(() => crowd.isBattling, 60 * 20), "the battle never began");
        // Stops at whichever comes first, the outcome or the confetti. Both are then asserted
        // without another step, so they must arrive in the same frame.
        Assert.True(Host.StepUntil(() => game.lastOverStatus != null || Showing(MeshKinds.Confetti).Count > 0, 60 * 90), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.NEXT, game.lastOverStatus);
        var shower = Assert.Single(Showing(MeshKinds.Confetti));
        float floor = CrowdFormation.BattleFloor(level.towerLen);
        Assert.InRange(shower.transform.position.Y, floor + 1f, floor + 4f);
        Assert.True(new Vec3(shower.transform.position.X, 0f, shower.transform.position.Z).Length() < 0.01f, "the shower stands over the axis");

        // The life is in seconds, at 60 frames each. A life of 2 would be checked at frame 115,
        // still showing, and at 125, gone.
        Host.Step((int)(RoleContent.ConfettiLife * 60f) - 5);
        Assert.Single(Showing(MeshKinds.Confetti));
        Host.Step(10);
        Assert.Empty(Showing(MeshKinds.Confetti));
        // The shower is hidden when its time is up, not destroyed.
        Assert.Equal(1, AllCopies(crowd, level, MeshKinds.Confetti));
    }
}
