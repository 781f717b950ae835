/*
 * Gathers many transformed mesh templates into flat arrays that can be uploaded in bulk. Append
 * writes at the running totals and opens a new chunk when a template would overfill the current
 * one; GetChunk then gives the ranges of each chunk. Indices count from their chunk's first
 * vertex, so 16 bits are enough. Clear resets the totals but keeps the arrays, so whatever lies
 * past count and indexCount is left over from earlier and must not be read.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// World-space geometry collected on the CPU (positions, normals, colours, the glow share in the first texture
/// coordinate, and 16-bit triangle indices), ready to upload. It is split into chunks of at most
/// <see cref="ChunkVertices"/> vertices, each indexed from its own start. Grows while the scene grows, then is reused.
/// </summary>
public sealed class VertexArrays(int initialCapacity)
{
    /// <summary>
    /// Kept under 65,536 so that an index counted from the chunk's start fits a ushort.
    /// </summary>
    public const int ChunkVertices = 65000;

    public float[] positions = new float[initialCapacity * 3];
    public float[] normals = new float[initialCapacity * 3];
    public float[] texcoords = new float[initialCapacity * 2];
    public byte[] colors = new byte[initialCapacity * 4];
    public ushort[] indices = new ushort[initialCapacity * 2];

    /// <summary>
    /// Holds at least the (0, 0) entry, which Append relies on when it reads the last one.
    /// </summary>
    private readonly List<(int vertex, int index)> chunkStarts = new(4) { (0, 0) };

    public int count { get; private set; }

    public int indexCount { get; private set; }

    public int chunkCount => chunkStarts.Count;

    /// <summary>
    /// Inverted while empty, so the first vertex replaces both corners.
    /// </summary>
    public Vector3 boundsMin = new(float.MaxValue);
    public Vector3 boundsMax = new(float.MinValue);

    public void Clear()
    {
        count = 0;
        indexCount = 0;
        chunkStarts.Clear();
        chunkStarts.Add((0, 0));
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
    }

    public void GetChunk(int chunk, out int vertexStart, out int vertexEnd, out int indexStart, out int indexEnd)
    {
        (vertexStart, indexStart) = chunkStarts[chunk];
        // The last chunk has no successor, so it ends at the running totals.
        if (chunk + 1 < chunkStarts.Count) (vertexEnd, indexEnd) = chunkStarts[chunk + 1];
        else (vertexEnd, indexEnd) = (count, indexCount);
    }

    /// <summary>
    /// Copies a template through <paramref name="world"/>: each vertex takes its tint times the share of
    /// <paramref name="material"/> its paint asks for, plus <paramref name="emission"/>, with alpha scaled by <paramref name="alpha"/>.
    /// </summary>
    public void Append(MeshTemplate template, in Matrix4x4 world, Color4 material, Color4 emission, float alpha = 1f)
    {
        var verts = template.vertices;
        var idx = template.indices;
        int chunkBase = chunkStarts[^1].vertex;
        // A template is not split across chunks: with 64,900 vertices in the chunk, one of 200
        // would make 65,100, so it opens a chunk at its own first vertex and its offset becomes 0.
        if (count - chunkBase + verts.Length > ChunkVertices)
        {
            chunkStarts.Add((count, indexCount));
            chunkBase = count;
        }
        // Must run before the arrays are taken into locals below, since growing replaces them.
        Reserve(count + verts.Length, indexCount + idx.Length);

        float emissionGlow = MathF.Min(1f, MathF.Max(emission.r, MathF.Max(emission.g, emission.b)));
        int p3 = count * 3, p2 = count * 2, p4 = count * 4;
        var pos = positions;
        var nrm = normals;
        var uv = texcoords;
        var col = colors;
        var min = boundsMin;
        var max = boundsMax;
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            var p = Vector3.Transform(v.position, world);
            var n = Vector3.TransformNormal(v.normal, world);
            float len2 = n.LengthSquared();
            // A collapsed normal is left as it is rather than divided by nearly zero.
            if (len2 > 1e-12f) n *= 1f / MathF.Sqrt(len2);
            pos[p3] = p.X; pos[p3 + 1] = p.Y; pos[p3 + 2] = p.Z;
            nrm[p3] = n.X; nrm[p3 + 1] = n.Y; nrm[p3 + 2] = n.Z;
            p3 += 3;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);

            float k = v.paint;
            // Paint blends the factor between 1 and the material: material 0.4 at paint 0.5 gives
            // 0.7, so a tint of 0.8 becomes 0.56 before emission.
            float r = v.tint.X * (1f + (material.r - 1f) * k) + emission.r;
            float g = v.tint.Y * (1f + (material.g - 1f) * k) + emission.g;
            float b = v.tint.Z * (1f + (material.b - 1f) * k) + emission.b;
            float a = v.tint.W * (1f + (material.a - 1f) * k) * alpha;
            col[p4] = ToByte(r); col[p4 + 1] = ToByte(g); col[p4 + 2] = ToByte(b); col[p4 + 3] = ToByte(a);
            p4 += 4;
            uv[p2] = MathF.Max(v.glow, emissionGlow);
            uv[p2 + 1] = 0f;
            p2 += 2;
        }
        boundsMin = min;
        boundsMax = max;

        int offset = count - chunkBase;
        var dst = indices;
        int at = indexCount;
        for (int i = 0; i < idx.Length; i++) dst[at + i] = (ushort)(idx[i] + offset);
        indexCount += idx.Length;
        count += verts.Length;
    }

    private void Reserve(int vertices, int indexTotal)
    {
        int cap = positions.Length / 3;
        if (vertices > cap)
        {
            // Doubling keeps regrowth rare; a larger request wins outright.
            cap = Math.Max(vertices, cap * 2);
            Array.Resize(ref positions, cap * 3);
            Array.Resize(ref normals, cap * 3);
            Array.Resize(ref texcoords, cap * 2);
            Array.Resize(ref colors, cap * 4);
            BuildCount.Note("vertex room");
        }
        if (indexTotal > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indexTotal, indices.Length * 2));
            BuildCount.Note("index room");
        }
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float c) => c <= 0f ? (byte)0 : c >= 1f ? (byte)255 : (byte)(c * 255f + 0.5f);
}
