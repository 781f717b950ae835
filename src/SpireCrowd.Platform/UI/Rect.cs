/*
 * Stores a corner and a size and derives the other edges and the centre on each read, so changing
 * x or width also moves xMax.
 */
using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>An axis-aligned rectangle: lower-left corner (x, y) and a size, y up.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Does not reorder its arguments: xmax below xmin gives a negative width, and Contains then
    /// rejects every point.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges included.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;
}
