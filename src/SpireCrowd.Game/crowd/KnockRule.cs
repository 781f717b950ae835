namespace SpireCrowd.Game;

/// <summary>What a dangerous block does to the crowd member that touched it.</summary>
public static class KnockRule
{
    public enum Outcome
    {
        /// <summary>Not the member at the head: nothing happens and the block stays.</summary>
        NotLeader,

        /// <summary>A super run: the leader breaks the block and runs on.</summary>
        Shielded,

        /// <summary>The leader falls off and the next member takes over.</summary>
        KnockedOff,

        /// <summary>The last member falls: the climb is over.</summary>
        LastLost,

        /// <summary>The climb was already over: the block breaks, nothing else.</summary>
        AlreadyOver,
    }

    public static Outcome Decide(bool isTopRole, bool isAmanda, int members, bool over)
    {
        if (!isTopRole) return Outcome.NotLeader;
        if (isAmanda) return Outcome.Shielded;
        if (members >= 2) return Outcome.KnockedOff;
        return !over && members == 1 ? Outcome.LastLost : Outcome.AlreadyOver;
    }
}
