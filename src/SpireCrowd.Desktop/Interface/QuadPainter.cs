using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// Paints parts of a widget's rectangle through rlgl's batch: (u, v) in [0, 1] runs across the rectangle from its lower
/// left corner, so rotated and scaled widgets come out right. Texture coordinates are given y up as well.
/// </summary>
public struct QuadPainter
{
    private Vector2 origin, axisU, axisV;

    /// <summary>From the widget's corners in window pixels (y down): lower left, upper left, upper right, lower right.</summary>
    public QuadPainter(Vector2 lowerLeft, Vector2 upperLeft, Vector2 lowerRight)
    {
        origin = lowerLeft;
        axisU = lowerRight - lowerLeft;
        axisV = upperLeft - lowerLeft;
    }

    public readonly float width => axisU.Length();

    public readonly float height => axisV.Length();

    public readonly Vector2 At(float u, float v) => origin + axisU * u + axisV * v;

    public readonly void Quad(uint texture, float u0, float v0, float u1, float v1, float s0, float t0, float s1, float t1, Color c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(u0, v1, s0, t1);
        Vertex(u0, v0, s0, t0);
        Vertex(u1, v0, s1, t0);
        Vertex(u1, v1, s1, t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A triangle with texture coordinates equal to its rectangle coordinates.</summary>
    public readonly void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // A quad with its last corner doubled: rlgl forgets the texture when the draw mode changes.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a.X, a.Y, a.X, a.Y);
        Vertex(b.X, b.Y, b.X, b.Y);
        Vertex(c.X, c.Y, c.X, c.Y);
        Vertex(c.X, c.Y, c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private readonly void Vertex(float u, float v, float s, float t)
    {
        var p = At(u, v);
        Rlgl.TexCoord2f(s, 1f - t);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
