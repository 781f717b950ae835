using System.Collections;

namespace SpireCrowd.Platform;

/// <summary>
/// A running routine. A routine yields <c>null</c> (resume next frame), a <see cref="WaitForSeconds"/> (game time),
/// a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitForEndOfFrame"/>, another <see cref="IEnumerator"/>
/// or <see cref="Coroutine"/> (resume when it has finished).
/// </summary>
public sealed class Coroutine
{
    internal Component owner;
    internal string? name;
    /// <summary>Started without a handle (<see cref="Component.RunCoroutine"/>): reused once it has ended.</summary>
    internal bool pooled;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Coroutine? waitingFor;
    internal float resumeAt;
    internal bool realtime;
    internal bool endOfFrame;
    internal bool finished;
    internal int yieldFrame;

    internal Coroutine(Component owner, IEnumerator routine, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(routine);
    }

    /// <summary>A spare made ahead for <see cref="Component.RunCoroutine"/>; it gets its routine when reused.</summary>
    internal Coroutine()
    {
        owner = null!;
        pooled = true;
        finished = true;
    }

    public bool isDone => finished;

    internal void Reuse(Component owner, IEnumerator routine, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Clear();
        stack.Push(routine);
        waitingFor = null;
        resumeAt = 0f;
        realtime = false;
        endOfFrame = false;
        finished = false;
        yieldFrame = 0;
    }
}

public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
