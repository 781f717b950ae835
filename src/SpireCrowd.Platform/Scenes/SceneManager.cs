namespace SpireCrowd.Platform;

/// <summary>A built scene: its build index and name.</summary>
public readonly record struct Scene(int buildIndex, string name);

/// <summary>
/// Scenes are built by registered code. A load waits for the end of the frame, then destroys every
/// object not kept across loads and runs the scene's builder with creation hooks held until it returns.
/// </summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => Runtime.Current.scenes.RequestLoad(buildIndex);

    public static Scene GetActiveScene() => Runtime.Current.scenes.Active;
}

internal sealed class SceneRegistry(Runtime runtime)
{
    private readonly Dictionary<int, (string name, Action build)> builders = new();
    private int? pending;

    public Scene Active { get; private set; } = new(-1, "");

    public void Register(int buildIndex, string name, Action build) => builders[buildIndex] = (name, build);

    public void RequestLoad(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene is registered with build index {buildIndex}");
        pending = buildIndex;
    }

    public void ApplyPendingLoad()
    {
        if (pending is not int index) return;
        pending = null;
        LoadNow(index);
    }

    public void LoadNow(int index)
    {
        var (name, build) = builders[index];
        runtime.DestroySceneObjects();
        Active = new Scene(index, name);
        runtime.BuildWithHooksHeld(build);
    }
}
