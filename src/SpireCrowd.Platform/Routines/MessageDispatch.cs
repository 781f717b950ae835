namespace SpireCrowd.Platform;

internal static class MessageDispatch
{
    public static void Send(GameObject go, string method, string? argument)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c.isDestroyed || c is Transform) continue;
            MethodCache.TrySend(c, method, argument);
        }
    }
}

/// <summary>
/// Text messages from outside the frame (the native host's callbacks): queued from any thread,
/// delivered on the main thread between frames to the active object with the given name.
/// </summary>
internal sealed class MessageQueue
{
    private readonly Queue<(string target, string method, string text)> queue = new();
    private readonly object gate = new();

    public void Post(string targetObject, string method, string text)
    {
        lock (gate) queue.Enqueue((targetObject, method, text));
    }

    public void Deliver()
    {
        while (true)
        {
            (string target, string method, string text) m;
            lock (gate)
            {
                if (queue.Count == 0) return;
                m = queue.Dequeue();
            }
            var go = GameObject.Find(m.target);
            if (go is null)
            {
                EngineLog.Warn($"message {m.method} for missing object {m.target} dropped");
                continue;
            }
            go.SendMessage(m.method, m.text);
        }
    }
}
