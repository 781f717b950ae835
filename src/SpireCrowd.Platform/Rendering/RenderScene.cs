namespace SpireCrowd.Platform;

/// <summary>What a host's renderer draws this frame, read after LateUpdate. The lists are live: do not change the scene while walking them.</summary>
public static class RenderScene
{
    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> cameras => Runtime.Current.rendering.cameras;

    /// <summary>Enabled mesh renderers on active objects, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> meshRenderers => Runtime.Current.rendering.renderers;

    /// <summary>Top-level canvases back to front (ascending sorting order, then creation order).</summary>
    public static IReadOnlyList<Canvas> canvases => Runtime.Current.ui.RootCanvases();
}
