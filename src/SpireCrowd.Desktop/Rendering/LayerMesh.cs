using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>The merged geometry of one tower layer's resting pieces, uploaded once and redrawn until the layer changes.</summary>
public sealed class LayerMesh : IDisposable
{
    private readonly List<GpuMesh> parts = new(1);

    public bool dirty = true;

    public int vertexCount { get; private set; }

    public Vector3 center { get; private set; }

    public float radius { get; private set; }

    public void Upload(VertexArrays source)
    {
        Dispose();
        if (source.count == 0) return;
        vertexCount = source.count;
        center = (source.boundsMin + source.boundsMax) * 0.5f;
        radius = (source.boundsMax - source.boundsMin).Length() * 0.5f;
        for (int c = 0; c < source.chunkCount; c++) parts.Add(GpuMesh.Static(source, c));
    }

    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws through a row-vector world matrix.</summary>
    public void Draw(Material material, in Matrix4x4 world)
    {
        for (int i = 0; i < parts.Count; i++) parts[i].Draw(material, world);
    }

    public void Dispose()
    {
        foreach (var p in parts) p.Dispose();
        parts.Clear();
        vertexCount = 0;
    }
}
