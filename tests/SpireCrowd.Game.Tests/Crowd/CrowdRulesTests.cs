using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>The crowd controller's decisions on their own: grid position, walking, the staircase, the lap and the battle.</summary>
public sealed class CrowdRulesTests
{
    private const float SH = 0.42f;

    [Theory]
    // height in layers, held, tower → layer
    [InlineData(2.5f, true, 30, 2)]    // half-way while held goes to the even layer
    [InlineData(3.5f, true, 30, 4)]
    [InlineData(3.6f, false, 30, 3)]   // walking floors
    [InlineData(-1f, false, 30, 0)]
    [InlineData(40f, true, 30, 30)]
    public void TheLeadersLayerIsRoundedWhileHeldAndFlooredWhileWalking(float layers, bool held, int towerLen, int expected) =>
        Assert.Equal(expected, RunGrid.Layer(layers * SH, held, towerLen));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(9.99f, 0)]
    [InlineData(355f, 35)]
    [InlineData(-5f, 35)]
    [InlineData(-365f, 35)]
    [InlineData(720f + 125f, 12)]
    public void TheSlotIsTheCrowdRootsYawInTensOfDegrees(float yaw, int slot) => Assert.Equal(slot, RunGrid.Slot(yaw));

    [Theory]
    // here (h,s), below (h-1,s), above (h+1,s), ahead (h,s-1), ahead above (h+1,s-1), grace left, height → move
    [InlineData(false, false, false, false, false, 0f, 1f, WalkRule.Move.Drop)]
    [InlineData(false, false, false, false, false, 0.01f, 1f, WalkRule.Move.Keep)]  // still in its grace time
    [InlineData(false, false, false, false, false, 0f, 0f, WalkRule.Move.Keep)]     // on the ground
    [InlineData(false, true, false, false, false, 0f, 1f, WalkRule.Move.Keep)]      // standing on the layer below
    [InlineData(true, false, false, false, false, 0f, 1f, WalkRule.Move.Climb)]
    [InlineData(false, false, true, false, false, 0f, 1f, WalkRule.Move.Climb)]
    // A block ahead starts the climb but holds nothing: with nothing in its own slot the leader drops.
    [InlineData(false, false, false, true, false, 0f, 1f, WalkRule.Move.Drop)]
    [InlineData(false, false, false, true, false, 0.01f, 1f, WalkRule.Move.Climb)]
    [InlineData(false, false, false, false, true, 0.01f, 1f, WalkRule.Move.Climb)]
    [InlineData(false, true, false, true, false, 0f, 1f, WalkRule.Move.Climb)]
    [InlineData(false, true, false, false, true, 0f, 1f, WalkRule.Move.Climb)]
    public void AWalkingLeaderIsHeldByItsOwnSlotAndClimbsForEitherSlot(
        bool here, bool below, bool above, bool ahead, bool aheadAbove, float grace, float y, WalkRule.Move expected) =>
        Assert.Equal(expected, WalkRule.Decide(here, below, above, ahead, aheadAbove, grace, y));

    [Theory]
    // height, layer, climbing → height after one 1/60 s frame at T = 5 (a walking climb rises 0.7 × 1.2° of a layer per frame)
    [InlineData(1.0f, 2, true, 1.0f + SH * 0.084f)]
    [InlineData(1.0f, 2, false, 1.0f)]
    [InlineData(0.5f, 2, false, 2 * SH)]  // never below its own layer's base
    [InlineData(0.5f, 2, true, 2 * SH)]
    public void AWalkingLeaderRisesALayerPerSlotAtWalkingSpeedWhileItClimbs(float y, int h, bool climbing, float expected) =>
        Assert.Equal(expected, WalkRule.Height(y, h, climbing, 1f / 60f, 5f), 5);

    [Fact]
    public void TheGraceIsAHundredthOfTheTurnTimeAndAHeldLeaderRisesALayerPerSlot()
    {
        Assert.Equal(0.05f, WalkRule.Grace(5f), 6);
        Assert.Equal(0.035f, WalkRule.Grace(3.5f), 6);
        Assert.Equal(1.2f * SH / 10f, StairRule.Height(0f, 0, 1f / 60f, 5f), 5);
        Assert.Equal(3 * SH, StairRule.Height(SH, 3, 1f / 60f, 5f), 5);
    }

    [Theory]
    // leader's cell, continuing, newest block → cell to build in
    [InlineData(3, 10, false, 9, 9, 3, 10)]   // no continuation: the leader's own cell
    [InlineData(3, 10, true, 3, 11, 3, 11)]   // the newest block is at the leader's layer: still on it
    [InlineData(3, 11, true, 2, 11, 2, 11)]   // same slot: still on it
    [InlineData(3, 10, true, 2, 11, 3, 10)]   // one up, one ahead
    [InlineData(5, 35, true, 4, 0, 5, 35)]    // ahead of slot 0 is slot 35
    public void TheStaircaseGoesOnOneLayerUpAndOneSlotAheadOfTheNewestBlock(
        int h, int s, bool continuing, int lastHigh, int lastSlot, int high, int slot) =>
        Assert.Equal((high, slot), StairRule.Target(h, s, continuing, lastHigh, lastSlot));

    [Theory]
    // tail height above the top layer's base, seconds of lap → battle starts
    [InlineData(0.3f, 5f, true)]
    [InlineData(0.29f, 5f, false)]   // the tail is still coming up
    [InlineData(0.29f, 60f, false)]
    [InlineData(0.4f, 4.99f, false)]  // five seconds at least
    public void TheBattleStartsAfterFiveSecondsOfLapOnceTheTailIsUp(float tailAbove, float seconds, bool starts)
    {
        const int top = 20;
        bool waiting = FinishLapRule.TailWaiting(true, top * SH + tailAbove, top);
        Assert.Equal(starts, FinishLapRule.BattleStarts(seconds, waiting));
        Assert.False(FinishLapRule.TailWaiting(false, 0f, top));
    }

    [Theory]
    // crowd out, enemies out, already seen a side out → verdict
    [InlineData(false, false, true, BattleRule.Verdict.Fighting)]
    [InlineData(false, true, false, BattleRule.Verdict.Confirm)]
    [InlineData(false, true, true, BattleRule.Verdict.Won)]
    [InlineData(true, false, true, BattleRule.Verdict.Lost)]
    [InlineData(true, true, true, BattleRule.Verdict.Lost)]
    public void TheBattleIsDecidedInTheSecondFrameWithASideOutAndLostWhenBothAre(bool crowdOut, bool enemiesOut, bool seen, BattleRule.Verdict expected) =>
        Assert.Equal(expected, BattleRule.Decide(crowdOut, enemiesOut, seen));

    [Theory]
    // role count, captive reward, idle roles that joined → role count after a win (limit 116)
    [InlineData(3, false, 0, 3)]
    [InlineData(3, true, 0, 4)]
    [InlineData(3, false, 2, 5)]
    [InlineData(3, true, 2, 6)]
    [InlineData(115, true, 2, 116)]  // the captive fills the crowd up: the joined roles no longer count
    [InlineData(115, false, 2, 117)] // below the limit all the joined roles count, and the sum passes it
    [InlineData(116, true, 3, 116)]
    [InlineData(117, true, 3, 117)]
    [InlineData(3, false, int.MaxValue, GameUser.MaxRoleCount)] // a sum that would wrap stops at the stored bound
    public void AWonBattleAddsTheCaptiveAndTheRolesThatJoinedWhileBelowTheLimit(int roleCount, bool captive, int joined, int expected) =>
        Assert.Equal(expected, BattleRule.RoleCountAfterWin(roleCount, captive, joined, 116));

    [Theory]
    [InlineData(5f, 1, 12.6f)]
    [InlineData(5f, 3, 37.8f)]
    [InlineData(3.5f, 1, 18f)]
    public void EachNewMemberStandsWhereItWouldTrailAtWalkingSpeed(float speed, int n, float yaw) =>
        Assert.Equal(yaw, CrowdFormation.MemberYaw(15, speed, n), 4);

    [Theory]
    // touched the member at the head, super run, members, climb already over → outcome
    [InlineData(false, false, 3, false, KnockRule.Outcome.NotLeader)]
    [InlineData(false, true, 1, false, KnockRule.Outcome.NotLeader)]
    [InlineData(true, true, 1, false, KnockRule.Outcome.Shielded)]
    [InlineData(true, false, 2, false, KnockRule.Outcome.KnockedOff)]
    [InlineData(true, false, 1, false, KnockRule.Outcome.LastLost)]
    [InlineData(true, false, 1, true, KnockRule.Outcome.AlreadyOver)]
    public void ADangerousBlockKnocksOffOnlyTheLeaderAndNotInASuperRun(bool top, bool super, int members, bool over, KnockRule.Outcome expected) =>
        Assert.Equal(expected, KnockRule.Decide(top, super, members, over));

    [Fact]
    public void ARevivedCrowdStandsEvenlyRoundTheFloorALayerAboveTheTop()
    {
        Assert.Equal(new[] { 0f, 72f, 144f, 216f, 288f }, Enumerable.Range(0, 5).Select(a => CrowdFormation.RevivedYaw(a, 5)));
        Assert.Equal(13 * SH, CrowdFormation.BattleFloor(12), 5);
    }

    [Theory]
    // height in layers, tower → layer the height bar shows
    [InlineData(0f, 12, 0)]
    [InlineData(2.99f, 12, 2)]
    [InlineData(3f, 12, 3)]
    [InlineData(-0.5f, 12, 0)]   // fallen below the ground
    [InlineData(15f, 12, 12)]    // on the battle floor
    [InlineData(3f, 0, 0)]       // a tower without layers
    [InlineData(3f, -2, 0)]
    public void TheCrowdsLayerIsFlooredAndKeptWithinTheTower(float layers, int towerLen, int expected) =>
        Assert.Equal(expected, CrowdFormation.Layer(layers * SH + 1e-4f * MathF.Sign(layers), towerLen));

    [Theory]
    // frame time → share of the way the camera closes
    [InlineData(1f / 60f, 1f / 3f)]
    [InlineData(0.025f, 0.5f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.5f, 1f)]      // a long frame never overshoots the target
    [InlineData(0f, 0f)]
    [InlineData(-0.1f, 0f)]     // nor runs away from it
    public void TheCameraClosesTwentyTimesTheFrameTimeOfTheWayCappedAtAllOfIt(float dt, float share)
    {
        Assert.Equal(share, CrowdCamera.Closing(dt), 5);
        var from = new Vec3(1f, 2f, 3f);
        var target = new Vec3(7f, -4f, 3f);
        var at = CrowdCamera.Ease(from, target, dt);
        Assert.True(Vec3.Distance(from + share * (target - from), at) < 1e-5f, $"camera at {at}");
    }
}
