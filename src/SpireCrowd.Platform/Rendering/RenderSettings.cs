namespace SpireCrowd.Platform;

/// <summary>Scene-wide drawing settings of the current runtime.</summary>
public static class RenderSettings
{
    /// <summary>The sky the renderer draws behind everything; its "_Rotation" float turns it about the vertical (degrees).</summary>
    public static Material? skybox
    {
        get => Runtime.Current.rendering.skybox;
        set => Runtime.Current.rendering.skybox = value;
    }

    public static Color4 ambientLight
    {
        get => Runtime.Current.rendering.ambientLight;
        set => Runtime.Current.rendering.ambientLight = value;
    }
}
