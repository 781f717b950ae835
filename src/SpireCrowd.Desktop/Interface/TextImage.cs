namespace SpireCrowd.Desktop;

/// <summary>One text drawn once into a texture of its own and shown from there while its look stays the same.</summary>
public sealed class TextImage
{
    public TextLook look;

    /// <summary>The picture's size in pixels (its texture may be larger).</summary>
    public int width, height;

    /// <summary>The store's handle of the texture.</summary>
    public int texture = -1;

    /// <summary>False until the text has been drawn into the texture.</summary>
    public bool painted;

    public int lastUsed;

    /// <summary>Moves on each time the image is given up, so a widget still pointing at it notices.</summary>
    public int serial;
}
