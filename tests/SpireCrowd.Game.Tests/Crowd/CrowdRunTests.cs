using SpireCrowd.Game.Tests.Audio;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>The run over the tower, frame by frame: holding, walking off the stairs and the trail the followers replay.</summary>
public sealed class CrowdRunTests
{
    private const float SH = 0.42f;

    private static List<Block> SafeBlocks(Level level)
    {
        var found = new List<Block>();
        for (int h = 0; h < level.towerLen; h++)
            for (int r = 0; r < 36; r++)
            {
                var b = level.getBlock(h, r);
                if (b && !b!.isDanger) found.Add(b);
            }
        return found.OrderBy(b => b.high).ToList();
    }

    private static float Turned(float fromYaw, float toYaw) => ((fromYaw - toYaw) % 360f + 360f) % 360f;

    [Theory]
    [InlineData(60, 90)]  // 1.2 degrees a frame
    [InlineData(4, 6)]    // 18 degrees a frame: every frame skips a slot
    public void AHoldOnTheGroundLaysAStaircaseOneLayerUpAndOneSlotOnPerStep(int fps, int frames)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12 });
        scene.Host.FrameTime = 1f / fps;
        scene.Start();
        int s0 = scene.Slot;
        float yaw0 = CrowdScene.Yaw(scene.Player.transform);
        scene.Hold();
        scene.Step(frames);

        var stairs = SafeBlocks(scene.Level);
        Assert.True(stairs.Count >= 5, $"only {stairs.Count} stairs");
        for (int k = 0; k < stairs.Count; k++)
        {
            Assert.Equal(k, stairs[k].high);
            Assert.Equal(((s0 - k) % 36 + 36) % 36, stairs[k].rotIndex);
        }

        // Full speed: one turn in 5 s, one layer per 10 degrees turned.
        float turned = Turned(yaw0, CrowdScene.Yaw(scene.Player.transform));
        Assert.Equal(360f * frames / fps / 5f, turned, 0.5f);
        Assert.Equal(SH * turned / 10f, scene.Leader.transform.position.Y, 0.2f);
    }

    [Fact]
    public void AHoldIntoATakenCellEndsTheStaircaseAndTheNextStepStartsFromTheLeadersCell()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12 });
        scene.Start();
        int s0 = scene.Slot;
        // The third step's cell already holds a tower block.
        var wall = scene.Safe(2, (s0 + 34) % 36);
        scene.Hold();

        var laid = new List<Block>();
        for (int i = 0; i < 120 && laid.Count < 3; i++)
        {
            float y = scene.Leader.transform.position.Y;
            var ownCell = ((int)MathF.Round(y / SH, MidpointRounding.ToEven), scene.Slot);
            bool continuing = scene.Player.needNextCache;
            scene.Step();
            var fresh = SafeBlocks(scene.Level).Where(b => b != wall && !laid.Contains(b)).ToList();
            Assert.True(fresh.Count <= 1);
            if (fresh.Count == 0) continue;
            laid.Add(fresh[0]);
            if (laid.Count < 3) continue;
            Assert.False(continuing);
            Assert.Equal(ownCell, (fresh[0].high, fresh[0].rotIndex));
        }
        Assert.Equal(3, laid.Count);
        Assert.Equal((0, s0), (laid[0].high, laid[0].rotIndex));
        Assert.Equal((1, (s0 + 35) % 36), (laid[1].high, laid[1].rotIndex));
        Assert.True(scene.Level.getBlock(2, (s0 + 34) % 36) == wall);
    }

    [Theory]
    [InlineData(false, 0f)]       // T = 5: a quarter of a second, then down to the ground
    [InlineData(true, 0f)]        // T = 3.5 in a super run
    [InlineData(false, 1f)]       // stopped by a ring of stairs on the ground layer
    public void WalkingOffAStaircaseHoversFor001TimesTSquaredThenDrops(bool super, float ringBelow)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, supportFast = false });
        if (ringBelow > 0f) scene.SafeRing(0);
        scene.Start();
        if (super) scene.Player.SwitchSuperRun(true);
        float period = scene.Player.speed;
        scene.Hold();
        scene.Step(45);
        scene.Release();

        // The grace time starts again whenever the leader climbs; it falls once it has run out off the stairs.
        float lastReset = -1f, hoverY = 0f, dropAt = -1f, t = 0f;
        for (int i = 0; i < 600 && dropAt < 0f; i++)
        {
            float before = scene.Leader.transform.position.Y;
            scene.Step();
            t += scene.Host.FrameTime;
            float y = scene.Leader.transform.position.Y;
            if (MathF.Abs(scene.Player.delayTime - period * 0.01f) < 1e-6f)
            {
                lastReset = t;
                hoverY = y;
            }
            else if (lastReset >= 0f && y < before - 1e-5f) dropAt = t;
            else if (lastReset >= 0f) Assert.Equal(hoverY, y, 5);
        }
        Assert.True(dropAt > 0f, "never dropped");
        // The body turns dynamic in the frame the time runs out; physics moves it within the next two frames.
        float hover = dropAt - lastReset;
        Assert.InRange(hover, 0.01f * period * period, 0.01f * period * period + 3.2f / 60f);

        // Short of coming round to the foot of its own staircase again.
        scene.Step(90);
        float rest = scene.Leader.transform.position.Y;
        if (ringBelow > 0f) Assert.InRange(rest, SH, 2f * SH);
        else Assert.Equal(0f, rest);
        float yaw = CrowdScene.Yaw(scene.Player.transform);
        scene.Step(10);
        // And walks on at walking speed.
        Assert.Equal(360f * 0.7f * 10f / 60f / period, Turned(yaw, CrowdScene.Yaw(scene.Player.transform)), 0.05f);
    }

    [Fact]
    public void AWalkingLeaderStartsUpAPlatformFromTheSlotBeforeItAndWalksOnItsTopUntilItsEnd()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, supportFast = false });
        scene.Start();
        int s = scene.Slot;
        int Ahead(int d) => ((s - d) % 36 + 36) % 36;
        // A platform of five stairs on the ground layer, two slots ahead.
        for (int d = 2; d <= 6; d++) scene.Safe(0, Ahead(d));
        var leader = scene.Leader.transform;

        // The block one slot ahead starts the climb, so the leader arrives over the platform a layer up.
        scene.StepUntil(() => scene.Slot == Ahead(2), 120, "walking to the platform");
        Assert.True(leader.position.Y > 0.8f * SH, $"arrived at {leader.position.Y / SH:F2} layers");

        // Over the platform it stands on the stairs' top: held by the layer below, neither climbing nor dropping.
        scene.StepUntil(() => scene.Slot == Ahead(3), 60, "reaching the platform's top");
        while (scene.Slot != Ahead(7))
        {
            Assert.InRange(leader.position.Y, SH, SH + 0.01f);
            scene.Step();
        }
        // Off its end it drops to the ground.
        scene.Step(40);
        Assert.Equal(0f, leader.position.Y);
    }

    [Fact]
    public void FollowersReplayTheLeadersTrailFifteenFramesApart()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 3 });
        scene.Start();
        var leaderPoses = new List<(Vec3 pos, float yaw)>();
        for (int frame = 0; frame < 120; frame++)
        {
            // Hold a while, then walk, so the path climbs, hovers and drops.
            if (frame == 10) scene.Hold();
            if (frame == 50) scene.Release();
            scene.Step();
            var lt = scene.Leader.transform;
            leaderPoses.Add((lt.position, CrowdScene.Yaw(lt)));
            for (int i = 1; i <= 2; i++)
            {
                int back = i * 15 - 1;
                if (frame < back + 1) continue;
                var ft = scene.Player.activeRoles[i].transform;
                var (pos, yaw) = leaderPoses[frame - back];
                // Set in world terms under the turning crowd root, so only rounding separates them.
                Assert.True(Vec3.Distance(pos, ft.position) < 1e-4f, $"frame {frame}: follower {i} at {ft.position}, leader was at {pos}");
                Assert.Equal(yaw, CrowdScene.Yaw(ft), 3);
            }
        }
    }

    [Fact]
    public void TheTrailIsCutAtFifteenFramesForEveryPossibleMemberAndOne()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 1 });
        scene.Start();
        int room = scene.Player.steps.Capacity;
        scene.Step(15 * 117 + 20);
        Assert.Equal(15 * 117, scene.Player.steps.Count);
        // The room for it was made before the run: the trail never grew its storage.
        Assert.Equal(room, scene.Player.steps.Capacity);
    }

    [Fact]
    public void TheCameraClosesAThirdOfTheWayOnItsAnchorEachFrameAndHoldsStillAtTheTop()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4 });
        var crowd = scene.Player;
        var cam = crowd.cam!;
        for (int frame = 0; frame < 2; frame++)
        {
            // The start screen frames the standing body from the near anchor; the run follows the root from the far one.
            var p0 = cam.position;
            scene.Step();
            var anchor = crowd.mStatus == Player.Status.IDLE ? crowd.cam_target_pos_stay! : crowd.cam_target_pos_game!;
            var root = scene.Leader.transform.position;
            var look = crowd.mStatus == Player.Status.IDLE ? scene.Leader.roleStandGo!.transform.position + new Vec3(0f, 1f, 0f) : root;
            var expected = p0 + (anchor.position + root - p0) / 3f;
            Assert.True(Vec3.Distance(expected, cam.position) < 1e-4f, $"camera at {cam.position}, expected {expected}");
            Assert.True(Vec3.Dot(cam.forward, Vec3.Normalize(look - cam.position)) > 0.9999f);
            if (frame == 0) scene.Game.OnStart();
        }

        scene.Hold();
        scene.StepUntil(() => crowd.isClimbingTowerWin, 600, "reaching the top");
        var still = cam.position;
        scene.Step(30);
        Assert.Equal(still, cam.position);
    }

    [Fact]
    public void EachStairLaidRaisesTheNoteUpToTheFourteenthAndLettingGoStartsThemAgain()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 30 }, s =>
        {
            for (int n = 1; n <= 14; n++) s.Services.WriteAsset($"music/p{n}.wav", Wav.Silence(0.05f));
        });
        var crowd = scene.Player;
        var output = (SilentAudioOutput)scene.Host.Runtime.audioOutput;
        scene.Start();
        scene.Hold();
        var notes = new List<int>();
        var played = new List<string>();
        int count = SafeBlocks(scene.Level).Count;
        for (int i = 0; i < 600 && notes.Count < 16; i++)
        {
            int plays = output.PlayCount;
            scene.Step();
            int now = SafeBlocks(scene.Level).Count;
            if (now > count)
            {
                notes.Add(crowd.soundIndex);
                Assert.Equal(plays + 1, output.PlayCount);
                played.Add(output.LastClip!.name);
            }
            count = now;
        }
        // p2 for the first stair (p1 is the note a fresh staircase starts from), then one up per stair to p14.
        Assert.Equal([.. Enumerable.Range(1, 13), 13, 13, 13], notes);
        Assert.Equal(notes.Select(n => "p" + (n + 1)), played);

        scene.Release();
        scene.Step();
        Assert.Equal(0, crowd.soundIndex);
    }

    [Fact]
    public void TheFinishLapKeepsItsNoteWhenTheScreenIsLetGo()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 6 });
        var crowd = scene.Player;
        scene.Start();
        scene.Hold();
        scene.StepUntil(() => crowd.isClimbingTowerWin, 600, "reaching the top");
        int note = crowd.soundIndex;
        Assert.InRange(note, 1, 13);
        scene.Release();
        scene.Step(10);
        Assert.Equal(note, crowd.soundIndex);
    }

    [Fact]
    public void TheSpeedUpEffectShowsOnEveryMemberWhileASuperRunLastsAndNeverInBattle()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 4, roleCount = 3 });
        var crowd = scene.Player;
        int Shown() => crowd.activeRoles.Count(r => r.speedUpEffect!.activeSelf);
        scene.Start();
        Assert.Equal(0, Shown());

        scene.Game.SetSuperRun();
        scene.Step(2);
        Assert.Equal(3, Shown());
        scene.Game.ClearSuperSpeed();
        scene.Step(2);
        Assert.Equal(0, Shown());

        scene.ClimbToBattle();
        crowd.isAmanda = true;
        scene.Step(2);
        Assert.Equal(0, Shown());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void TheStairsJustLaidAreKeptNewestFirstInRoomMadeBeforeTheClimb(int blockLooks)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 30, blockMats = blockLooks });
        var crowd = scene.Player;
        scene.Start();
        int room = crowd.cacheBlocks.Capacity;
        scene.Hold();
        var before = SafeBlocks(scene.Level);
        for (int laid = 0, i = 0; laid < 20 && i < 600; i++)
        {
            scene.Step();
            var now = SafeBlocks(scene.Level);
            var fresh = now.Except(before).ToList();
            before = now;
            if (fresh.Count == 0) continue;
            laid++;
            Assert.Same(fresh.Single(), crowd.cacheBlocks[0]);
            Assert.InRange(crowd.cacheBlocks.Count, 1, Math.Max(blockLooks, 4));
        }
        Assert.Equal(room, crowd.cacheBlocks.Capacity);
    }

    [Theory]
    // what the crowd does, in a super run → share of a turn per turn time, the leader's run blend
    [InlineData("idle", false, 0.5f, Role.IdleSpeed)]
    [InlineData("idle", true, 0.5f, Role.IdleSpeed)]
    [InlineData("walk", false, 0.7f, Role.RunNormalSpeed)]
    [InlineData("walk", true, 0.7f, Role.RunNormalSpeed)]
    [InlineData("hold", false, 1f, Role.RunFastSpeed)]
    [InlineData("hold", true, 1f, Role.RunFastSpeed)]
    public void TheCrowdTurnsAndTheLeaderRunsAtThePaceOfWhatItDoes(string doing, bool super, float share, float blend)
    {
        // Without the speed-up on this tower the controller leaves the super run as set here.
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 2, supportFast = false });
        var crowd = scene.Player;
        if (doing != "idle") scene.Start();
        if (doing == "hold") scene.Hold();
        crowd.SwitchSuperRun(super);
        float turnTime = super ? 3.5f : 5f;
        Assert.Equal(turnTime, crowd.speed);
        scene.Step();

        float yaw0 = CrowdScene.Yaw(crowd.transform);
        scene.Step(10);
        float turned = Turned(yaw0, CrowdScene.Yaw(crowd.transform));
        Assert.Equal(10 * 360f * share / 60f / turnTime, turned, 0.01f);
        Assert.Equal(blend, scene.Leader.speed);
        Assert.Equal(blend, scene.Leader.roleAnim!.GetFloat("Blend"));
        if (doing == "idle") Assert.Equal(Vec3.Zero, crowd.transform.position);
    }

    [Fact]
    public void AFollowerRunsAtThePaceTheLeaderHadWhereItNowIs()
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, roleCount = 2 });
        var follower = scene.Player.activeRoles[1];
        scene.Start();
        // Short of a trail the follower rides the turning root at walking pace.
        Assert.Equal(Role.RunNormalSpeed, follower.speed);
        scene.Hold();
        scene.Step(40);
        scene.Release();
        scene.Step();
        Assert.Equal(Role.RunNormalSpeed, scene.Leader.speed);
        Assert.Equal(Role.RunFastSpeed, follower.speed);
        scene.Step(15);
        Assert.Equal(Role.RunNormalSpeed, follower.speed);
    }
}
