/*
 * Exercises blocks by building them on a 25-layer tower in a WorldScene, acting on them and
 * reading back the block's fields, the level's grid and the transforms. The move, removal and look
 * tests use the template that Tower returns and need no frames. The slide tests call
 * CreateLevel(0) after Tower, build on nowLevel and then step the host so that BlockAnim can run.
 * ProbeAt and TriggerLog add a physical check: a touch is recorded only once the host has stepped.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.World;

/// <summary>Blocks: their authoring moves keep the grid in step, their look switch, and the stair slide.</summary>
public sealed class BlockTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each one gets its own scene, and with
    /// it reset process state and the same random seed.
    /// </summary>
    private readonly WorldScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("up", 5, 10, 6, 10)]
    [InlineData("up", 24, 10, 24, 10)]     // the top layer of a 25-layer tower
    [InlineData("down", 5, 10, 4, 10)]
    [InlineData("down", 1, 10, 1, 10)]     // never down into layer 0
    [InlineData("left", 5, 35, 5, 0)]      // onward, wrapping past 35
    [InlineData("right", 5, 0, 5, 35)]
    [InlineData("left", 5, 10, 5, 11)]
    [InlineData("up", 7, 10, 7, 10)]       // the slot above is taken
    [InlineData("right", 7, 10, 7, 10)]    // the slot beside is taken
    public void A_move_goes_to_a_free_neighbouring_slot_of_the_tower(string move, int high, int slot, int toHigh, int toSlot)
    {
        var level = scene.Tower(25);
        // These two neighbours are in place before the block is built, and they are what stops the
        // last two cases: from (7, 10), up leads to (8, 10) and right to (7, 9).
        level.BuildOne(0, 8, 10, true);
        level.BuildOne(0, 7, 9, true);
        var block = level.BuildOne(0, high, slot, true)!;

        switch (move)
        {
            case "up": block.GoUp(); break;
            case "down": block.GoDown(); break;
            case "left": block.GoLeft(); break;
            default: block.GoRight(); break;
        }

        Assert.Equal((toHigh, toSlot), (block.high, block.rotIndex));
        Assert.Same(block, level.getBlock(toHigh, toSlot));
        // A refused move has the same start and target, so its slot must still hold the block;
        // only a real move leaves the old slot empty.
        if ((toHigh, toSlot) != (high, slot)) Assert.Null(level.getBlock(high, slot));
        // A layer is 0.42 high and a slot is 10 degrees wide, so a block moved to (5, 11) sits at
        // height 2.1, turned by 110 degrees. Both are compared with a tolerance because they are
        // float results.
        Assert.True(Math.Abs(toHigh * 0.42f - block.transform.localPosition.Y) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, toSlot * 10f, 0f), block.transform.localRotation) < 0.05f);
    }

    [Fact]
    public void RemoveSelf_empties_its_slot_and_is_gone_at_once()
    {
        var level = scene.Tower(25);
        var block = level.BuildOne(0, 3, 3, true)!;

        block.RemoveSelf();

        // The variable still holds a reference here; the comparison is true because a destroyed
        // component counts as equal to null. No frame is stepped first, which is what proves the
        // removal is immediate.
        Assert.True(block == null);
        Assert.Null(level.allBlocks[3].blocks[3]);
    }

    [Fact]
    public void SwitchMeshMat_changes_the_look_when_there_is_a_renderer_and_the_flag_always()
    {
        // A Block added to an empty object has no renderer to repaint, so this call has to get
        // through without one.
        var bare = new GameObject("bare").AddComponent<Block>();
        bare.SwitchMeshMat(scene.levels.blockMats[0], false);
        Assert.False(bare.isDanger);

        var level = scene.Tower(25);
        var block = level.BuildOne(0, 3, 3, false)!;
        block.SwitchMeshMat(scene.levels.blockMats[^1], true);
        Assert.True(block.isDanger);
        Assert.Same(scene.levels.blockMats[^1], block.meshRenderer!.sharedMaterial);
    }

    [Fact]
    public void A_stair_slide_shows_its_start_then_rises_with_the_time_and_ends_exactly_in_place()
    {
        scene.Tower(25);
        scene.levels.CreateLevel(0);
        var block = scene.levels.nowLevel!.BuildOne(0, 2, 2, false)!;
        var anim = block.gameObject.AddComponent<BlockAnim>();
        anim.ReadyGo(new Vec3(0f, -3f, 0f), Vec3.Zero, block.moveModel!, 0.05f);
        // Read before any step: ReadyGo itself puts the model at the start position, so it is not
        // seen in its final place first.
        Assert.Equal(new Vec3(0f, -3f, 0f), block.moveModel!.localPosition);

        var heights = new List<float>();
        // The slide covers 3 units in 0.05 seconds, which is three frames of a sixtieth of a
        // second, so each frame adds 1. The first step still shows the start, giving -3, -2, -1,
        // and the fourth arrives.
        for (int i = 0; i < 4; i++)
        {
            scene.host.Step();
            heights.Add(block.moveModel.localPosition.Y);
        }

        Assert.Equal([-3f, -2f, -1f], heights.Take(3).Select(y => MathF.Round(y, 4)));
        // Compared without rounding, unlike the heights on the way: the end position must be hit
        // exactly, with no float remainder.
        Assert.Equal(Vec3.Zero, block.moveModel.localPosition);
        // The finished slide removes only its own component; the block it ran on stays alive.
        Assert.True(block.GetComponent<BlockAnim>() == null);
        Assert.True(block);
    }

    [Fact]
    public void A_slide_that_was_never_started_leaves_the_model_alone()
    {
        scene.Tower(25);
        scene.levels.CreateLevel(0);
        var block = scene.levels.nowLevel!.BuildOne(0, 2, 2, false)!;
        // An offset that is neither end of the slides used in these tests, so any movement by the
        // idle component would show.
        block.moveModel!.localPosition = new Vec3(0f, 1f, 0f);
        block.gameObject.AddComponent<BlockAnim>();

        scene.host.Step(3);

        Assert.Equal(new Vec3(0f, 1f, 0f), block.moveModel.localPosition);
        Assert.True(block.GetComponent<BlockAnim>() != null);
    }

    /// <summary>
    /// Puts a small trigger sphere at the world centre of the block's box collider. Gravity is off
    /// so that it stays there while the host steps, and the returned log fills only during those
    /// steps.
    /// </summary>
    private TriggerLog ProbeAt(Block block)
    {
        var box = block.GetComponent<BoxCollider>()!;
        var go = new GameObject("probe");
        go.transform.position = block.transform.TransformPoint(box.center);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.05f;
        sphere.isTrigger = true;
        return go.AddComponent<TriggerLog>();
    }

    [Fact]
    public void A_stair_from_the_prepared_spares_sits_slides_and_is_touched_like_a_fresh_one()
    {
        scene.Tower(25);
        scene.levels.CreateLevel(0);
        var level = scene.levels.nowLevel!;
        // Built before PrepareStairs, so it serves as the reference that the later block, taken
        // from the spares, is compared with.
        var fresh = level.BuildOne(0, 3, 3, false)!;
        level.PrepareStairs(0);
        var spare = level.BuildOne(0, 5, 4, false)!;

        Assert.True(spare.gameObject.activeInHierarchy);
        Assert.Same(level.transform, spare.transform.parent);
        Assert.Same(spare, level.getBlock(5, 4));
        Assert.Equal((5, 4, false), (spare.high, spare.rotIndex, spare.isDanger));
        Assert.True(Math.Abs(5 * 0.42f - spare.transform.localPosition.Y) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, 40f, 0f), spare.transform.localRotation) < 0.05f);
        Assert.Equal(fresh.transform.localScale, spare.transform.localScale);
        Assert.Same(fresh.meshRenderer!.sharedMaterial, spare.meshRenderer!.sharedMaterial);
        Assert.Equal(Vec3.Zero, spare.moveModel!.localPosition);

        // It brings its slide along, switched off; switched on, it runs as one added to a fresh block.
        var slide = spare.GetComponent<BlockAnim>()!;
        Assert.False(slide.enabled);
        // The slide is enabled before ReadyGo and given the same arguments as in the fresh block's
        // test, so four steps again finish it.
        slide.enabled = true;
        slide.ReadyGo(new Vec3(0f, -3f, 0f), Vec3.Zero, spare.moveModel, 0.05f);
        var freshProbe = ProbeAt(fresh);
        var spareProbe = ProbeAt(spare);
        scene.host.Step(4);
        Assert.Equal(Vec3.Zero, spare.moveModel.localPosition);
        Assert.True(spare.GetComponent<BlockAnim>() == null);

        Assert.Contains(fresh.GetComponent<BoxCollider>()!, freshProbe.entered);
        Assert.Contains(spare.GetComponent<BoxCollider>()!, spareProbe.entered);
    }
}
