/*
 * Checks RolePoser.Pose by comparing the poses it returns for chosen states, times and blends.
 * Time counts in cycles of the state, and the loop flag decides whether it wraps or stops at the
 * end. Poses compare by value, so equal arguments can be tested with a plain equality.
 */
using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests;

public sealed class PoseTests
{
    /// <summary>
    /// "Run" is among the unknown names, so the match is case-sensitive and a wrongly cased state
    /// falls back to ready.
    /// </summary>
    [Theory]
    [InlineData("idle_dance")]
    [InlineData("")]
    [InlineData("Run")]
    public void Unknown_states_stand_ready(string state)
        => Assert.Equal(RolePoser.Pose("ready", 0.3f, true, 0f, 1f), RolePoser.Pose(state, 0.3f, true, 0f, 1f));

    [Fact]
    public void The_run_leans_further_and_swings_wider_as_the_blend_rises()
    {
        // A quarter cycle is where the legs swing furthest.
        var jog = RolePoser.Pose("run", 0.25f, true, 0.1f, 0f);
        var run = RolePoser.Pose("run", 0.25f, true, 0.5f, 0f);
        var sprint = RolePoser.Pose("run", 0.25f, true, 0.8f, 0f);
        var charge = RolePoser.Pose("run", 0.25f, true, 2f, 0f);

        Assert.True(jog.lean < run.lean && run.lean < sprint.lean && sprint.lean < charge.lean);
        // The legs swing in opposite signs, so only the size of the angle is compared. The charge
        // is left out of this ordering.
        Assert.True(MathF.Abs(jog.legL) < MathF.Abs(run.legL) && MathF.Abs(run.legL) < MathF.Abs(sprint.legL));
        // The charge sweeps both arms back.
        Assert.True(charge.armL > 40f && charge.armR > 40f);
    }

    [Fact]
    public void A_looping_state_repeats_and_a_state_that_does_not_loop_holds_its_end()
    {
        // Two whole cycles lie between 0.25 and 2.25, and both are exact in binary, so the wrapped
        // times match exactly.
        Assert.Equal(RolePoser.Pose("win", 0.25f, true, 0f, 0f), RolePoser.Pose("win", 2.25f, true, 0f, 0f));
        Assert.Equal(RolePoser.Pose("throw", 1f, false, 0f, 0f), RolePoser.Pose("throw", 3.7f, false, 0f, 0f));
    }

    [Fact]
    public void An_attack_raises_the_weapon_then_strikes_down()
    {
        // The two times bracket the blow: within a fifth of the cycle the arm's angle must rise by
        // more than 130, from below -150 to above -20.
        var windUp = RolePoser.Pose("attack", 0.35f, false, 0f, 0f);
        var strike = RolePoser.Pose("attack", 0.55f, false, 0f, 0f);

        Assert.True(windUp.armR < -150f, "the weapon arm is up over the head");
        Assert.True(strike.armR > -20f, "the weapon arm has come down in front");
        Assert.True(strike.lean > windUp.lean);
    }
}
