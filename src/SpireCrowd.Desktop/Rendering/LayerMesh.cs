using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// The merged geometry of one tower layer's resting pieces, uploaded once and redrawn until the layer changes; with a
/// light version of it too when some of its pieces have one.
/// </summary>
public sealed class LayerMesh : IDisposable
{
    private readonly List<GpuMesh> parts = new(1);
    private readonly List<GpuMesh> lightParts = new(1);

    public bool dirty = true;

    /// <summary>
    /// Room kept past the layer's pieces when its meshes are made, in vertices and indices: a climb lays its stairs a
    /// few pieces at a time, which then fit without making the meshes again in the frame they are laid.
    /// </summary>
    public int spareVertices = 64, spareIndices = 64;

    /// <summary>The batcher's key of the layer.</summary>
    public int key;

    public int vertexCount { get; private set; }

    public Vector3 center { get; private set; }

    public float radius { get; private set; }

    /// <summary>The largest detail (world units) the light version leaves out; 0 when there is none.</summary>
    public float lightDetail { get; private set; }

    public void Upload(VertexArrays source) => Upload(source, 0f);

    /// <summary>
    /// Replaces the geometry; <paramref name="detail"/> above 0 says a light version can be made, which waits for
    /// <see cref="UploadLight"/> until it is first wanted (the layers being built are mostly close by, drawn in full).
    /// </summary>
    public void Upload(VertexArrays source, float detail)
    {
        lightReady = false;
        vertexCount = source.count;
        if (source.count > 0)
        {
            center = (source.boundsMin + source.boundsMax) * 0.5f;
            radius = (source.boundsMax - source.boundsMin).Length() * 0.5f;
        }
        Refill(parts, source, spareVertices, spareIndices);
        // A layer that may get stairs later has its light mesh's room too (light pieces are about half the size).
        if (lightParts.Count == 0) lightParts.Add(new GpuMesh(spareVertices / 2, spareIndices / 2));
        lightDetail = source.count > 0 ? detail : 0f;
        lightWanted = lightDetail > 0f;
    }

    /// <summary>Whether the light version was ever made.</summary>
    public bool hasLight { get; private set; }

    /// <summary>Whether a light version can be made and has not been since the last upload.</summary>
    public bool lightWanted { get; private set; }

    private bool lightReady;

    public void UploadLight(VertexArrays light)
    {
        Refill(lightParts, light, spareVertices / 2, spareIndices / 2);
        lightWanted = false;
        lightReady = true;
        hasLight = true;
    }

    // A layer is rebuilt every few frames while stairs settle: its meshes are rewritten in place while they have room,
    // and made anew (with room to grow) only when the layer outgrows them.
    private static void Refill(List<GpuMesh> list, VertexArrays source, int spareVertices, int spareIndices)
    {
        int chunks = source.count == 0 ? 0 : source.chunkCount;
        for (int c = 0; c < chunks; c++)
        {
            if (c < list.Count && list[c].Update(source, c)) continue;
            source.GetChunk(c, out int v0, out int v1, out int i0, out int i1);
            var mesh = new GpuMesh(WithRoom(v1 - v0, spareVertices, VertexArrays.ChunkVertices), WithRoom(i1 - i0, spareIndices, VertexArrays.ChunkVertices * 6));
            BuildCount.Note("layer mesh");
            mesh.Update(source, c);
            if (c < list.Count)
            {
                list[c].Dispose();
                list[c] = mesh;
            }
            else
            {
                list.Add(mesh);
            }
        }
        // Meshes past the layer's chunks are kept empty: a layer emptied by its stairs going fills again. An empty
        // layer has room made for its first pieces.
        for (int c = chunks; c < list.Count; c++) list[c].Empty();
        if (list.Count == 0) list.Add(new GpuMesh(spareVertices, spareIndices));
    }

    private static int WithRoom(int count, int spare, int most) => Math.Max(count, Math.Min(most, count + count / 2 + spare));

    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws the light version when asked and there is one.</summary>
    public void Draw(Material material, bool light)
    {
        var list = light && lightReady && lightParts.Count > 0 ? lightParts : parts;
        for (int i = 0; i < list.Count; i++) list[i].Draw(material, Matrix4x4.Identity);
    }

    /// <summary>Draws through a row-vector world matrix.</summary>
    public void Draw(Material material, in Matrix4x4 world)
    {
        for (int i = 0; i < parts.Count; i++) parts[i].Draw(material, world);
    }

    public void Dispose()
    {
        foreach (var p in parts) p.Dispose();
        parts.Clear();
        foreach (var p in lightParts) p.Dispose();
        lightParts.Clear();
        lightDetail = 0f;
        lightWanted = false;
        vertexCount = 0;
    }
}
