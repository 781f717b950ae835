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
        Dispose();
        if (source.count == 0) return;
        vertexCount = source.count;
        center = (source.boundsMin + source.boundsMax) * 0.5f;
        radius = (source.boundsMax - source.boundsMin).Length() * 0.5f;
        for (int c = 0; c < source.chunkCount; c++) parts.Add(GpuMesh.Static(source, c));
        lightDetail = detail;
        lightWanted = detail > 0f;
    }

    /// <summary>Whether a light version can be made and has not been since the last upload.</summary>
    public bool lightWanted { get; private set; }

    public void UploadLight(VertexArrays light)
    {
        foreach (var p in lightParts) p.Dispose();
        lightParts.Clear();
        lightWanted = false;
        for (int c = 0; c < light.chunkCount; c++) lightParts.Add(GpuMesh.Static(light, c));
    }

    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws the light version when asked and there is one.</summary>
    public void Draw(Material material, bool light)
    {
        var list = light && lightParts.Count > 0 ? lightParts : parts;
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
