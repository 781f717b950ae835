namespace SpireCrowd.Desktop;

/// <summary>The world's passes, in the order they are drawn, each with its own depth and culling state.</summary>
public enum DrawPass
{
    Opaque,
    Shadow,
    Transparent,
    Effect,
}
