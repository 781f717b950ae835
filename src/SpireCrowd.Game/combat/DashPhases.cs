namespace SpireCrowd.Game;

/// <summary>
/// The dash's phases, one decision per frame: crouch for the wait time, run for at least the go time and until the
/// target is in reach, then strike after the skill time. A target lost on the way ends the dash with the strike pose.
/// </summary>
internal static class DashPhases
{
    public enum Event
    {
        /// <summary>Nothing changes phase this frame.</summary>
        None,
        /// <summary>The crouch is over: the run begins.</summary>
        Go,
        /// <summary>The target is in reach: the role stops and winds up.</summary>
        Close,
        /// <summary>The strike lands: lives are traded.</summary>
        Strike,
        /// <summary>The target died on the way: the dash ends.</summary>
        TargetLost,
    }

    public readonly record struct Step(int dashStatus, float waitAttack, Event happened);

    public static Step Next(int dashStatus, float waitAttack, bool targetLive, bool inReach, float dashGoTime, float dashSkillTime)
    {
        if (!targetLive) return new Step(0, dashSkillTime, Event.TargetLost);
        if (waitAttack >= 0f) return new Step(dashStatus, waitAttack, Event.None);
        return dashStatus switch
        {
            Role.DashReady => new Step(Role.DashGo, dashGoTime, Event.Go),
            Role.DashGo when inReach => new Step(Role.DashSkill, dashSkillTime, Event.Close),
            Role.DashSkill => new Step(0, 0f, Event.Strike),
            _ => new Step(dashStatus, waitAttack, Event.None),
        };
    }

    /// <summary>
    /// The dash strike trades life for life: the stronger keeps the difference, equal lives kill both, and two
    /// roles with nothing left change nothing.
    /// </summary>
    public static (float own, float target, bool ownDies, bool targetDies) Trade(float own, float target)
    {
        if (own > target) return (own - target, 0f, false, true);
        if (own < target) return (0f, target - own, true, false);
        if (target > 0f) return (0f, 0f, true, true);
        return (own, target, false, false);
    }
}
