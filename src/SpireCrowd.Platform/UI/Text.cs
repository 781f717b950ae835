namespace SpireCrowd.Platform;

/// <summary>A label drawn in the widget's rectangle with the game's font.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Canvas units (pixels at scale 1).</summary>
    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;

    public Color4 outlineColor = Color4.black;

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
}
