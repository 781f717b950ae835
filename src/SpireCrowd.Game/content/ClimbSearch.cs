namespace SpireCrowd.Game;

/// <summary>
/// What holding and releasing can do on a tower's grid, as a search over cells (not a playthrough).
/// A state is the leader's feet layer h as it enters the block column c its body is over (the crowd runs toward
/// lower slots). Holding lays a stair and climbs one layer across the column; a short release (less than the grace
/// time, about one slot) crosses one column flat and must follow a hold; on the ground the crowd walks as far as it
/// likes. The leader's body is up to three layers tall, so it meets the cells of its column from its feet up to
/// three layers above them; it is also wider than half a column, so while it climbs the second half of a column it
/// already meets the cell at its starting height in the next one. A path counts only if the body meets no
/// dangerous block on the way. Falls are left out: a path that needs none is one the player can surely take.
/// </summary>
public static class ClimbSearch
{
    public const int BodyLayers = 3;
    private const int Slots = 36;

    /// <summary>For each ground start slot, the fewest short releases a clean climb to the top needs, or -1 when none exists.</summary>
    public static int[] FewestReleases(Func<int, int, bool> danger, int towerLen)
    {
        var result = new int[Slots];
        for (int start = 0; start < Slots; start++) result[start] = Search(danger, towerLen, start, null, out _);
        return result;
    }

    /// <summary>
    /// The first layer a clean climb cannot pass, or -1 when every ground start slot reaches the top: for the start
    /// that gets stuck lowest, the layer of the dangerous blocks that bar the best column where its feet stop.
    /// <paramref name="startSlot"/> names that start and <paramref name="feetLayer"/> the highest layer its feet reach.
    /// </summary>
    public static int FirstBlockedLayer(Func<int, int, bool> danger, int towerLen, out int startSlot, out int feetLayer)
    {
        startSlot = -1;
        feetLayer = -1;
        for (int start = 0; start < Slots; start++)
        {
            if (Search(danger, towerLen, start, null, out int reached) >= 0) continue;
            if (feetLayer >= 0 && reached >= feetLayer) continue;
            feetLayer = reached;
            startSlot = start;
        }
        if (startSlot < 0) return -1;
        // Where the feet stop, each column is barred by its lowest dangerous block within the body's reach; the
        // crowd would take the column barred highest, so that block's layer is the one it cannot pass.
        int layer = -1;
        for (int c = 0; c < Slots; c++)
            for (int h = feetLayer; h <= feetLayer + BodyLayers && h < towerLen; h++)
                if (danger(h, c))
                {
                    layer = Math.Max(layer, h);
                    break;
                }
        return layer >= 0 ? layer : feetLayer;
    }

    /// <summary>
    /// The first ground slot from which a climb held all the way to the top meets no dangerous block, or -1: the held
    /// leader rises one layer per slot, so it passes layer k at slot start - k; a margin of slots and layers keeps its
    /// body clear too.
    /// </summary>
    public static int StraightClimbStart(Func<int, int, bool> danger, int towerLen)
    {
        for (int start = 0; start < Slots; start++)
        {
            bool clear = true;
            for (int k = 0; k <= towerLen && clear; k++)
                for (int up = -1; up <= BodyLayers && clear; up++)
                    for (int side = -2; side <= 2 && clear; side++)
                    {
                        int h = k + up;
                        if (h >= 0 && h < towerLen && danger(h, ((start - k + side) % Slots + Slots) % Slots)) clear = false;
                    }
            if (clear) return start;
        }
        return -1;
    }

    /// <summary>What the crowd does across one column of a route.</summary>
    public enum Move { Walk, Hold, Release }

    /// <summary>
    /// A clean climb from a ground start slot with the fewest short releases, one move per column crossed in the
    /// order the crowd meets them; null when none exists. With <paramref name="headBehind"/> a hold also keeps clear the
    /// cell its rising head still reaches in the column behind (a stricter line, as a careful player keeps).
    /// </summary>
    public static List<Move>? Route(Func<int, int, bool> danger, int towerLen, int start, bool headBehind = false)
    {
        var from = new Dictionary<(int h, int c, bool afterHold), ((int h, int c, bool afterHold) state, Move move)>();
        if (Search(danger, towerLen, start, from, out _, headBehind) < 0) return null;
        var moves = new List<Move>();
        var at = from.Keys.Where(k => k.h >= towerLen).Single();
        while (from.TryGetValue(at, out var step))
        {
            moves.Add(step.move);
            at = step.state;
        }
        moves.Reverse();
        return moves;
    }

    public static Func<int, int, bool> DangerOf(Level level) => (h, c) =>
    {
        var b = level.getBlock(h, c);
        return b && b!.isDanger;
    };

    private static bool Clear(Func<int, int, bool> danger, int towerLen, int from, int count, int slot)
    {
        for (int h = from; h < from + count && h < towerLen; h++)
            if (h >= 0 && danger(h, slot)) return false;
        return true;
    }

    // A 0-1 breadth-first search: releases cost one, holds and ground steps nothing.
    // With from given it keeps, for every state on the best way found so far, the state and move it came by,
    // and ends holding only the finishing state it returns at.
    private static int Search(Func<int, int, bool> danger, int towerLen, int start,
        Dictionary<(int h, int c, bool afterHold), ((int h, int c, bool afterHold) state, Move move)>? from, out int reached, bool headBehind = false)
    {
        reached = 0;
        var best = new Dictionary<(int h, int c, bool afterHold), int>();
        var queue = new LinkedList<((int h, int c, bool afterHold) state, int cost)>();
        var first = (0, start, false);
        best[first] = 0;
        queue.AddFirst((first, 0));
        while (queue.Count > 0)
        {
            var ((h, c, afterHold), cost) = queue.First!.Value;
            queue.RemoveFirst();
            if (cost > best[(h, c, afterHold)]) continue;
            if (h >= towerLen)
            {
                if (from != null)
                    foreach (var key in from.Keys.Where(k => k.h >= towerLen && k != (h, c, afterHold)).ToList()) from.Remove(key);
                return cost;
            }
            if (h > reached) reached = h;
            int next = (c + Slots - 1) % Slots;
            var here = (h, c, afterHold);
            if (h == 0 && Clear(danger, towerLen, 0, BodyLayers, c)) Visit(here, Move.Walk, (0, next, false), cost, false);
            if (Clear(danger, towerLen, h, BodyLayers + 1, c) && Clear(danger, towerLen, h, 1, next)
                && (!headBehind || Clear(danger, towerLen, h + BodyLayers, 1, (c + 1) % Slots))) Visit(here, Move.Hold, (h + 1, next, true), cost, false);
            if (afterHold && h > 0 && Clear(danger, towerLen, h, BodyLayers, c)) Visit(here, Move.Release, (h, next, false), cost + 1, true);
        }
        return -1;

        void Visit((int, int, bool) origin, Move move, (int, int, bool) state, int cost, bool release)
        {
            if (best.TryGetValue(state, out int known) && known <= cost) return;
            best[state] = cost;
            if (from != null) from[state] = (origin, move);
            if (release) queue.AddLast((state, cost));
            else queue.AddFirst((state, cost));
        }
    }
}
