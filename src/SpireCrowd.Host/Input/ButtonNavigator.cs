using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen. Tab goes in reading order (rows top to bottom, left to
/// right, wrapping); an arrow goes to the nearest button that way; Activate presses the focused button, else the main
/// one, else the way out when a video or gold is on offer, else the only one; Back presses the back button. Nothing
/// that starts a video or spends gold is pressed or focused by default. Plain decisions on a list of targets, so they
/// are tested without a window.
/// </summary>
public static class ButtonNavigator
{
    /// <summary>The result of one action: the new focus (-1 none) and the button to press (-1 none).</summary>
    public readonly record struct Outcome(int focus, int press);

    /// <summary>Buttons whose centres are this close in height share a row for Tab.</summary>
    private const float RowTolerance = 24f;

    public static Outcome Apply(IReadOnlyList<NavTarget> targets, int focus, NavAction action)
    {
        if (focus >= targets.Count) focus = -1;
        if (targets.Count == 0) return new Outcome(-1, -1);
        switch (action)
        {
            case NavAction.Activate:
                if (focus >= 0) return new Outcome(focus, focus);
                return new Outcome(focus, SafeDefault(targets));
            case NavAction.Back:
                return new Outcome(focus, Find(targets, NavRole.Back));
            case NavAction.Next:
            case NavAction.Previous:
                return new Outcome(Step(targets, focus, action == NavAction.Next ? 1 : -1), -1);
            case NavAction.Up:
            case NavAction.Down:
            case NavAction.Left:
            case NavAction.Right:
                if (focus < 0) return new Outcome(Start(targets), -1);
                return new Outcome(Nearest(targets, focus, Direction(action)), -1);
            default:
                return new Outcome(focus, -1);
        }
    }

    /// <summary>Where focus starts: what Enter would press, else the first in reading order that costs nothing.</summary>
    public static int Start(IReadOnlyList<NavTarget> targets)
    {
        int safe = SafeDefault(targets);
        if (safe >= 0) return safe;
        int first = Step(targets, -1, 1);
        for (int i = 0, at = first; i < targets.Count; i++, at = Step(targets, at, 1))
            if (targets[at].role != NavRole.Costly) return at;
        return first;
    }

    /// <summary>
    /// What Enter presses with nothing focused: the main button; where a video or gold is on offer instead, the way
    /// out (declining is the choice a stray key may make); else a lone button that costs nothing; else none.
    /// </summary>
    private static int SafeDefault(IReadOnlyList<NavTarget> targets)
    {
        int main = Find(targets, NavRole.Main);
        if (main >= 0) return main;
        if (Find(targets, NavRole.Costly) >= 0) return Find(targets, NavRole.Back);
        return targets.Count == 1 ? 0 : -1;
    }

    private static int Find(IReadOnlyList<NavTarget> targets, NavRole role)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].role == role) return i;
        return -1;
    }

    private static bool Before(NavTarget a, NavTarget b)
    {
        if (MathF.Abs(a.centre.Y - b.centre.Y) > RowTolerance) return a.centre.Y < b.centre.Y;
        return a.centre.X < b.centre.X;
    }

    private static int Step(IReadOnlyList<NavTarget> targets, int focus, int direction)
    {
        // Reading order without sorting a copy: count how many come before each.
        int n = targets.Count;
        int rank = -1;
        if (focus >= 0)
        {
            rank = 0;
            for (int i = 0; i < n; i++)
                if (i != focus && Before(targets[i], targets[focus])) rank++;
        }
        int wanted = rank < 0 ? (direction > 0 ? 0 : n - 1) : ((rank + direction) % n + n) % n;
        for (int i = 0; i < n; i++)
        {
            int r = 0;
            for (int j = 0; j < n; j++)
                if (j != i && Before(targets[j], targets[i])) r++;
            if (r == wanted) return i;
        }
        return focus;
    }

    private static Vector2 Direction(NavAction a) => a switch
    {
        NavAction.Up => new Vector2(0f, -1f),
        NavAction.Down => new Vector2(0f, 1f),
        NavAction.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };

    private static int Nearest(IReadOnlyList<NavTarget> targets, int focus, Vector2 dir)
    {
        var from = targets[focus].centre;
        int best = focus;
        float bestCost = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (i == focus) continue;
            var d = targets[i].centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats a little closer but far to the side.
            float cost = along + 2f * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }
}
