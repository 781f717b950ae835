/*
 * Holds calls until the game time given to Run reaches their due time, then makes each one once.
 * Add looks the method up by name straight away, while Cancel only marks entries, which Run skips
 * and later removes. Calls added while Run is walking wait in adds and join entries when the walk
 * ends.
 */
namespace SpireCrowd.Platform;

/// <summary>
/// Timed calls: a component method called by name after some seconds of game time.
/// A call due this frame runs in the timer phase, after the update hooks. Calls of a destroyed component are dropped.
/// </summary>
internal sealed class TimerQueue
{
    private struct Entry
    {
        public Component owner;
        public string method;
        public Action call;
        public float due;
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> adds = new();
    private bool running;

    public void Add(Component owner, string method, float delay)
    {
        var e = new Entry
        {
            owner = owner,
            method = method,
            call = MethodCache.Action(owner, method),
            due = Time.time + MathF.Max(0f, delay),
        };
        // Even a zero or negative delay, due at once, waits for the next Run when added from
        // inside a running call.
        if (running) adds.Add(e);
        else entries.Add(e);
    }

    public void Cancel(Component owner, string? method)
    {
        Mark(entries, owner, method);
        Mark(adds, owner, method);
    }

    private static void Mark(List<Entry> list, Component owner, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (ReferenceEquals(e.owner, owner) && (method is null || e.method == method))
            {
                e.cancelled = true;
                // Entry is a struct, so the changed copy must be stored back.
                list[i] = e;
            }
        }
    }

    public bool IsPending(Component owner, string method)
    {
        foreach (var e in entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && e.method == method) return true;
        foreach (var e in adds)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && e.method == method) return true;
        return false;
    }

    public void Run(float now)
    {
        if (entries.Count == 0 && adds.Count == 0) return;
        running = true;
        try
        {
            // Due calls run in the order they were added, not by due time.
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.cancelled || e.owner.isDestroyed || e.due > now) continue;
                // Marked before the call, so IsPending is already false inside it and a call that
                // throws is not repeated.
                e.cancelled = true;
                entries[i] = e;
                e.call();
            }
        }
        finally
        {
            // After a throw, due calls not yet reached stay for the next Run.
            running = false;
            entries.RemoveAll(static e => e.cancelled || e.owner.isDestroyed);
            entries.AddRange(adds);
            adds.Clear();
        }
    }

    public void Clear()
    {
        entries.Clear();
        adds.Clear();
    }
}
