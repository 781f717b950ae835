using System.Collections;

namespace SpireCrowd.Platform;

/// <summary>
/// A running routine. A routine yields <c>null</c> (resume next frame), a <see cref="WaitForSeconds"/> (game time),
/// a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitForEndOfFrame"/>, another <see cref="IEnumerator"/>
/// or <see cref="Coroutine"/> (resume when it has finished).
/// </summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly string? name;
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

    public bool isDone => finished;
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
