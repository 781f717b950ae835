using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The copies of one posed model to draw in one pass this frame: each copy's part matrices as three rows apiece and
/// its two colour entries, packed as the shader reads them. Grows while the scene grows, then is reused.
/// </summary>
public sealed class PosedQueue(PosedMesh mesh)
{
    private float[] poses = new float[mesh.parts * 12 * 16];
    private float[] tints = new float[8 * 16];

    public PosedMesh mesh { get; } = mesh;

    public int count { get; private set; }

    public int drawCalls { get; private set; }

    /// <summary>Adds a copy: one row-vector world matrix per part, the material colour, emission and an alpha factor.</summary>
    public void Add(ReadOnlySpan<Matrix4x4> parts, Color4 material, Color4 emission, float alpha)
    {
        int p = mesh.parts;
        if ((count + 1) * 8 > tints.Length) Reserve(count * 2);
        int at = count * p * 12;
        for (int i = 0; i < p; i++, at += 12) Rows(parts[i], poses, at);
        int t = count * 8;
        tints[t] = material.r; tints[t + 1] = material.g; tints[t + 2] = material.b; tints[t + 3] = material.a;
        tints[t + 4] = emission.r; tints[t + 5] = emission.g; tints[t + 6] = emission.b; tints[t + 7] = alpha;
        count++;
    }

    /// <summary>Room for <paramref name="copies"/> copies.</summary>
    public void Reserve(int copies)
    {
        if (copies * 8 <= tints.Length) return;
        Array.Resize(ref poses, copies * mesh.parts * 12);
        Array.Resize(ref tints, copies * 8);
        BuildCount.Note("posed queue room");
    }

    /// <summary>A row-vector matrix as the three rows a column vector is dotted with (the affine part).</summary>
    public static void Rows(in Matrix4x4 m, float[] into, int at)
    {
        into[at] = m.M11; into[at + 1] = m.M21; into[at + 2] = m.M31; into[at + 3] = m.M41;
        into[at + 4] = m.M12; into[at + 5] = m.M22; into[at + 6] = m.M32; into[at + 7] = m.M42;
        into[at + 8] = m.M13; into[at + 9] = m.M23; into[at + 10] = m.M33; into[at + 11] = m.M43;
    }

    /// <summary>Draws every copy in as few draws as the shader holds, then starts over.</summary>
    public unsafe void Draw(PosedShader shader)
    {
        drawCalls = 0;
        int per = mesh.copies;
        int p = mesh.parts;
        fixed (float* poseBase = poses)
        fixed (float* tintBase = tints)
        {
            for (int first = 0; first < count; first += per)
            {
                int n = Math.Min(per, count - first);
                shader.SetCopies(poseBase + first * p * 12, n * p, tintBase + first * 8, n);
                mesh.Draw(shader.material, n);
                drawCalls++;
            }
        }
        count = 0;
    }

    public void Clear() => count = 0;
}
