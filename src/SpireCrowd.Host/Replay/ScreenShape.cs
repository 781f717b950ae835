using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>The screen the game sees: its size in pixels and the area its interface lays out in.</summary>
public readonly record struct ScreenShape(int width, int height, Rect interfaceArea)
{
    public static ScreenShape Current => new(Screen.width, Screen.height, Screen.interfaceArea);

    public void Apply()
    {
        Screen.SetResolution(width, height);
        Screen.SetInterfaceArea(interfaceArea);
    }
}
