namespace SpireCrowd.Game;

/// <summary>When a chasing role may strike, and what a strike does to its target's life.</summary>
internal static class StrikeRules
{
    /// <summary>The turn delay after a target is chosen, before the role may strike.</summary>
    public const float TurnDelay = 0.2f;

    /// <summary>A chase longer than this (the timer this far below zero) is given up.</summary>
    public const float GiveUpTime = -4f;

    /// <summary>The target is touched, or its centre is within the role's reach.</summary>
    public static bool InReach(bool touching, float distanceSquared, float size) => touching || distanceSquared < size * size;

    /// <summary>A chaser strikes once it has turned and its target is in reach.</summary>
    public static bool MayStrike(float turnLeft, bool touching, float distanceSquared, float size) =>
        turnLeft <= 0f && InReach(touching, distanceSquared, size);

    /// <summary>A throw or dash is for ordinary targets only: a boss or anchored role is only struck.</summary>
    public static bool CanBeMoved(bool isBoss, bool isLockMove) => !isBoss && !isLockMove;

    /// <summary>The one draw in twenty that turns a strike into a throw.</summary>
    public static bool ThrowDrawn(int draw) => draw == 5;

    /// <summary>What a chasing role does this frame.</summary>
    public enum Move
    {
        Run,
        Dash,
        GiveUp,
        Strike,
        Throw,
    }

    /// <summary>
    /// One frame of the chase: a dash is drawn anew every frame; otherwise the role runs at its target, gives up
    /// after four seconds, and once turned and in reach throws (one draw in twenty) or strikes. The draws are taken
    /// only where the choice needs them, so the random sequence is the same whatever the caller does with the result.
    /// </summary>
    /// <param name="dashDraw">a uniform value in [0, 1]</param>
    /// <param name="throwDraw">a uniform int in [0, 20)</param>
    public static Move Chase(float waitAttack, float turnLeft, float size, bool acceptsDash, float dashRate, bool acceptsThrow,
        bool targetMovable, bool touching, float distanceSquared, Func<float> dashDraw, Func<int> throwDraw)
    {
        if (acceptsDash && targetMovable && dashDraw() < dashRate) return Move.Dash;
        if (waitAttack <= GiveUpTime) return Move.GiveUp;
        if (!MayStrike(turnLeft, touching, distanceSquared, size)) return Move.Run;
        return acceptsThrow && targetMovable && ThrowDrawn(throwDraw()) ? Move.Throw : Move.Strike;
    }

    /// <summary>A strike's hit lands once the given share of its animation has played; the timer counts the animation down.</summary>
    public static bool HitDue(float waitAttack, float animLength, float hitShare) => waitAttack <= animLength * (1f - hitShare);

    /// <summary>The target's life after a hit, and whether the hit kills it: nothing left, exactly none included.</summary>
    public static (float life, bool kills) Hit(float targetLife, float power)
    {
        float life = targetLife - power;
        return (life, life <= 0f);
    }
}
