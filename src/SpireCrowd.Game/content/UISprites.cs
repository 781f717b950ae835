namespace SpireCrowd.Game;

/// <summary>The interface's shapes, drawn by the renderer itself: rounded panels, discs, rings and stars.</summary>
public static class UISprites
{
    public static readonly Sprite Rounded = new("ui_rounded", "rounded", new Vector2(96f, 96f), new Vector4(40f, 40f, 40f, 40f));
    public static readonly Sprite Pill = new("ui_pill", "rounded", new Vector2(96f, 96f), new Vector4(48f, 48f, 48f, 48f));
    public static readonly Sprite Circle = new("ui_circle", "circle");
    public static readonly Sprite Ring = new("ui_ring", "ring");
    public static readonly Sprite Star = new("ui_star", "star");
    public static readonly Sprite Gear = new("ui_gear", "gear");
    public static readonly Sprite Play = new("ui_play", "play");
    public static readonly Sprite Close = new("ui_close", "close");
    public static readonly Sprite Hand = new("ui_hand", "hand");

    /// <summary>The lit star of the rating panel: the same shape, told apart so a star can be coloured by it.</summary>
    public static readonly Sprite StarLit = new("ui_star_lit", "star");
}
