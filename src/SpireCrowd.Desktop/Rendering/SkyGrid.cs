using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// The sky as a coarse grid over the screen in clip space, each vertex coloured by the ray through its point. A dome
/// around the eye took two thousand triangles, half of them behind the eye and clipped; the grid is a tenth of that and
/// all of it on the screen.
/// </summary>
public static class SkyGrid
{
    /// <summary>Cells across and down: five degrees or less a row under a 60 degree lens, finer than the dome's rings.</summary>
    public const int Columns = 6, Rows = 12;

    /// <summary>The grid from corner (-1, -1) to (1, 1), at z 0.</summary>
    public static MeshTemplate Build()
    {
        var vertices = new TemplateVertex[(Columns + 1) * (Rows + 1)];
        for (int j = 0; j <= Rows; j++)
        {
            for (int i = 0; i <= Columns; i++)
            {
                vertices[j * (Columns + 1) + i] = new TemplateVertex
                {
                    position = new Vector3(-1f + 2f * i / Columns, -1f + 2f * j / Rows, 0f),
                    normal = Vector3.UnitZ,
                    tint = Vector4.One,
                    paint = 1f,
                };
            }
        }
        var indices = new ushort[Columns * Rows * 6];
        int k = 0;
        for (int j = 0; j < Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                ushort a = (ushort)(j * (Columns + 1) + i), b = (ushort)(a + 1), c = (ushort)(a + Columns + 1), d = (ushort)(c + 1);
                indices[k++] = a; indices[k++] = b; indices[k++] = d;
                indices[k++] = a; indices[k++] = d; indices[k++] = c;
            }
        }
        return new MeshTemplate("sky", vertices, indices);
    }

    /// <summary>
    /// The world direction through screen point (x, y) in normalised device coordinates is
    /// <paramref name="center"/> + x <paramref name="right"/> + y <paramref name="up"/> (not unit length): exact for any
    /// perspective camera, since the points at one depth lie on a plane facing the eye.
    /// </summary>
    public static bool Rays(in Matrix4x4 viewProjection, Vector3 eye, out Vector3 center, out Vector3 right, out Vector3 up)
    {
        center = right = up = default;
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return false;
        var c = Unproject(inverse, 0f, 0f);
        var r = Unproject(inverse, 1f, 0f);
        var u = Unproject(inverse, 0f, 1f);
        center = c - eye;
        right = r - c;
        up = u - c;
        return float.IsFinite(center.X + right.X + up.X + center.Y + right.Y + up.Y + center.Z + right.Z + up.Z);
    }

    private static Vector3 Unproject(in Matrix4x4 inverse, float x, float y)
    {
        // Halfway into the depth range: the far plane's own points lose precision in a long frustum.
        var p = Vector4.Transform(new Vector4(x, y, 0f, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
