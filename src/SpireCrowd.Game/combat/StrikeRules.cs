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

    /// <summary>The target's life after a hit, and whether the hit kills it: nothing left, exactly none included.</summary>
    public static (float life, bool kills) Hit(float targetLife, float power)
    {
        float life = targetLife - power;
        return (life, life <= 0f);
    }
}
