/*
 * Fixed interface colours, each given as red, green, blue and alpha from 0 to 1. UIBuilder and
 * WeaponIcons read them while building widgets, so a change here shows in widgets built
 * afterwards. Each Dark entry is a deeper shade of its partner, as in UIBuilder.Coin, which lays a
 * Gold disc over a GoldDark one.
 */
namespace SpireCrowd.Game;

/// <summary>The interface's colours: bright, warm and readable over the sky.</summary>
public static class UIPalette
{
    public static readonly Color4 Green = new(0.30f, 0.80f, 0.36f, 1f);
    public static readonly Color4 GreenDark = new(0.16f, 0.55f, 0.22f, 1f);
    public static readonly Color4 Orange = new(1.00f, 0.58f, 0.18f, 1f);
    public static readonly Color4 OrangeDark = new(0.78f, 0.38f, 0.08f, 1f);
    public static readonly Color4 Gold = new(1.00f, 0.80f, 0.16f, 1f);
    public static readonly Color4 GoldDark = new(0.80f, 0.55f, 0.05f, 1f);
    public static readonly Color4 Violet = new(0.52f, 0.36f, 0.95f, 1f);
    public static readonly Color4 VioletDark = new(0.33f, 0.20f, 0.70f, 1f);
    public static readonly Color4 Blue = new(0.22f, 0.58f, 0.98f, 1f);
    public static readonly Color4 BlueDark = new(0.12f, 0.36f, 0.75f, 1f);
    public static readonly Color4 Red = new(0.95f, 0.30f, 0.30f, 1f);
    public static readonly Color4 Cream = new(1.00f, 0.98f, 0.94f, 1f);
    public static readonly Color4 CardLine = new(0.88f, 0.84f, 0.78f, 1f);
    public static readonly Color4 Ink = new(0.20f, 0.18f, 0.26f, 1f);
    public static readonly Color4 InkSoft = new(0.45f, 0.42f, 0.52f, 1f);
    public static readonly Color4 Grey = new(0.72f, 0.72f, 0.76f, 1f);
    /// <summary>
    /// Black at 28% alpha, so the copy that UIBuilder.Face offsets downwards darkens the background
    /// without hiding it.
    /// </summary>
    public static readonly Color4 Shadow = new(0f, 0f, 0f, 0.28f);
    /// <summary>
    /// Lets 38% of the scene through; touches are stopped by the raycast flag in UIBuilder.Dim, not
    /// by this alpha.
    /// </summary>
    public static readonly Color4 Dim = new(0.05f, 0.04f, 0.12f, 0.62f);
    public static readonly Color4 HudBack = new(0.08f, 0.10f, 0.22f, 0.45f);

    // Under quiet buttons that stand over the world, dark enough for white text on any sky.
    public static readonly Color4 PillBack = new(0.08f, 0.10f, 0.22f, 0.8f);
    /// <summary>
    /// UIBuilder.Label applies it only when its outline width is above zero.
    /// </summary>
    public static readonly Color4 TextOutline = new(0.10f, 0.08f, 0.20f, 0.85f);
    public static readonly Color4 White = Color4.white;
}
