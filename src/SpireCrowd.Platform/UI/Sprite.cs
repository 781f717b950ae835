using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// An image asset. The renderer draws <see cref="kind"/> procedurally when it is set ("rounded", "circle", "ring", "star", ...),
/// otherwise the texture of the sprite's name. <see cref="border"/> is the nine-slice margin in pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    /// <summary>A shape the renderer draws itself; null for a texture.</summary>
    public string? kind;

    /// <summary>Left, bottom, right, top margins (pixels) that a sliced image keeps unstretched.</summary>
    public Vector4 border;

    /// <summary>Natural size in pixels; its ratio is what a preserved aspect keeps.</summary>
    public Vector2 size = new(100f, 100f);

    public Sprite() { }

    public Sprite(string name, string? kind = null) : this(name, kind, new Vector2(100f, 100f), Vector4.Zero) { }

    public Sprite(string name, string? kind, Vector2 size, Vector4 border)
    {
        this.name = name;
        this.kind = kind;
        this.size = size;
        this.border = border;
    }

    public float aspect => size.Y > 0f ? size.X / size.Y : 1f;
}
