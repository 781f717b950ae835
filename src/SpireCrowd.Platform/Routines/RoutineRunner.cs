using System.Collections;

namespace SpireCrowd.Platform;

/// <summary>
/// Runs resumable routines. A started routine runs at once to its first yield; afterwards it resumes in the
/// routine phase (after the update hooks) or, when it waits for the end of the frame, after rendering.
/// Routines stop when their component is disabled by deactivation, or destroyed.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> active = new();
    private readonly List<Coroutine> adds = new();
    private readonly List<Coroutine> endOfFrame = new();
    private readonly List<Coroutine> endBuffer = new();
    private bool walking;

    // Routines started without a handle, ended and waiting to be reused.
    private readonly Stack<Coroutine> spare = new();

    // Handle-less routines made so far: the spares and the running lists keep room for all of them at once, so that
    // many ending or waiting together (a crowd's strikes) grow nothing.
    private int pooledMade;

    private void MakeRoom(int routines)
    {
        spare.EnsureCapacity(routines);
        active.EnsureCapacity(routines);
        adds.EnsureCapacity(routines);
        endOfFrame.EnsureCapacity(routines);
        endBuffer.EnsureCapacity(routines);
    }

    /// <summary>Makes handle-less routines ahead until <paramref name="count"/> exist, so that as many running at once allocate nothing.</summary>
    public void Prepare(int count)
    {
        if (pooledMade >= count) return;
        MakeRoom(count);
        for (; pooledMade < count; pooledMade++) spare.Push(new Coroutine());
    }

    /// <summary>Ended handle-less routines waiting to be reused.</summary>
    internal int SpareCount => spare.Count;

    public Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, routine, name);
        Begin(co);
        return co;
    }

    /// <summary>Starts a routine nobody holds a handle to, so its bookkeeping is reused once it ends.</summary>
    public void Run(Component owner, IEnumerator routine, string? name)
    {
        Coroutine co;
        if (spare.Count > 0)
        {
            co = spare.Pop();
            co.Reuse(owner, routine, name);
        }
        else
        {
            co = new Coroutine(owner, routine, name);
            MakeRoom(++pooledMade);
        }
        co.pooled = true;
        Begin(co);
        if (co.finished) Recycle(co);
    }

    private void Begin(Coroutine co)
    {
        if (co.owner.isDestroyed || !co.owner.gameObject.activeInHierarchy)
        {
            // Inactive objects cannot run routines.
            co.finished = true;
            return;
        }
        Step(co, Time.time, Time.realtimeSinceStartup);
        if (!co.finished) Track(co);
    }

    private void Recycle(Coroutine co)
    {
        if (!co.pooled) return;
        co.stack.Clear();
        co.waitingFor = null;
        spare.Push(co);
    }

    private void Track(Coroutine co)
    {
        if (co.endOfFrame) endOfFrame.Add(co);
        else if (walking) adds.Add(co);
        else active.Add(co);
    }

    public void Stop(Component owner, string name)
    {
        foreach (var co in active) if (ReferenceEquals(co.owner, owner) && co.name == name) co.finished = true;
        foreach (var co in adds) if (ReferenceEquals(co.owner, owner) && co.name == name) co.finished = true;
        foreach (var co in endOfFrame) if (ReferenceEquals(co.owner, owner) && co.name == name) co.finished = true;
    }

    public void Stop(Coroutine co) => co.finished = true;

    public void StopAll(Component owner)
    {
        if (active.Count == 0 && adds.Count == 0 && endOfFrame.Count == 0) return;
        foreach (var co in active) if (ReferenceEquals(co.owner, owner)) co.finished = true;
        foreach (var co in adds) if (ReferenceEquals(co.owner, owner)) co.finished = true;
        foreach (var co in endOfFrame) if (ReferenceEquals(co.owner, owner)) co.finished = true;
    }

    public void ResumeFrameAndTime(float now, float realNow)
    {
        if (active.Count == 0 && adds.Count == 0) return;
        walking = true;
        try
        {
            for (int i = 0; i < active.Count; i++)
            {
                var co = active[i];
                if (co.finished || co.endOfFrame) continue;
                if (!IsReady(co, now, realNow)) continue;
                Step(co, now, realNow);
                if (!co.finished && co.endOfFrame) endOfFrame.Add(co);
            }
        }
        finally
        {
            walking = false;
            int kept = 0;
            for (int i = 0; i < active.Count; i++)
            {
                var co = active[i];
                if (!co.finished && !co.endOfFrame) active[kept++] = co;
                // One moved to the end-of-frame list is recycled there if it ends.
                else if (!co.endOfFrame) Recycle(co);
            }
            active.RemoveRange(kept, active.Count - kept);
            active.AddRange(adds);
            adds.Clear();
        }
    }

    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endBuffer.Clear();
        endBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var co in endBuffer)
        {
            if (co.finished)
            {
                Recycle(co);
                continue;
            }
            co.endOfFrame = false;
            Step(co, Time.time, Time.realtimeSinceStartup);
            if (!co.finished) Track(co);
            else Recycle(co);
        }
        endBuffer.Clear();
    }

    private static bool IsReady(Coroutine co, float now, float realNow)
    {
        // Whatever it waits for, a routine never resumes in the frame it yielded in.
        if (Time.frameCount <= co.yieldFrame) return false;
        if (co.waitingFor is not null) return co.waitingFor.finished;
        return co.realtime ? realNow >= co.resumeAt : now >= co.resumeAt;
    }

    private static void Step(Coroutine co, float now, float realNow)
    {
        co.waitingFor = null;
        co.resumeAt = 0f;
        co.realtime = false;
        co.yieldFrame = Time.frameCount;
        while (true)
        {
            if (co.finished) return;
            if (co.owner.isDestroyed) { co.finished = true; return; }
            if (co.stack.Count == 0) { co.finished = true; return; }
            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                co.stack.Pop();
                continue; // the parent routine goes on at once, as it would after a plain call
            }
            switch (top.Current)
            {
                case null:
                    co.resumeAt = float.NegativeInfinity;
                    return;
                case WaitForSeconds w:
                    co.resumeAt = now + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.realtime = true;
                    co.resumeAt = realNow + r.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.endOfFrame = true;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.finished) continue;
                    co.waitingFor = other;
                    return;
                default:
                    // Any other value waits one frame.
                    co.resumeAt = float.NegativeInfinity;
                    return;
            }
        }
    }

    public void Clear()
    {
        active.Clear();
        adds.Clear();
        endOfFrame.Clear();
    }
}
