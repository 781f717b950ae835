namespace SpireCrowd.Desktop;

/// <summary>Something the host did to the game between two frames, in the order it happened.</summary>
public readonly record struct ReplayEvent(ReplayEvent.Kind kind, bool paused = false, string target = "", string method = "", string text = "")
{
    public enum Kind
    {
        /// <summary>The engine's pause or resume (focus, minimising, the pause menu).</summary>
        Pause,

        /// <summary>The pause menu opened the game's settings panel.</summary>
        Settings,

        /// <summary>A message posted to a scene object (the native host's callbacks).</summary>
        Message,
    }

    public static ReplayEvent Pause(bool paused) => new(Kind.Pause, paused);

    public static ReplayEvent Message(string target, string method, string text) => new(Kind.Message, target: target, method: method, text: text);
}
