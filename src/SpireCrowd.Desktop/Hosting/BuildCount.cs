namespace SpireCrowd.Desktop;

/// <summary>
/// Counts what the window builds for drawing: sprites, posed models and their queues' room, layer meshes, stream
/// chunks, text pictures' textures, texts' caches, the world renderer's records of the renderers it sees. All of it can be made at load; a frame of play that builds one may hitch.
/// </summary>
public static class BuildCount
{
    public static int count { get; private set; }

    /// <summary>What was built last (a constant, so noting it allocates nothing).</summary>
    public static string last { get; private set; } = "";

    public static void Note(string what)
    {
        count++;
        last = what;
    }
}
