using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// Geometry that changes every frame (characters, weapons, effects, shadows): collected on the CPU, then uploaded into
/// dynamic GPU meshes, one draw call per chunk. No per-object draw calls.
/// </summary>
public sealed class VertexStream : IDisposable
{
    private readonly List<GpuMesh> meshes = new();

    // Small at first: with the posing shader the streams stay empty, and they grow only where something is streamed.
    public VertexArrays vertices { get; } = new(1024);

    public int drawCalls { get; private set; }

    /// <summary>Uploads and draws what was collected, then starts over.</summary>
    public void Draw(Material material)
    {
        drawCalls = 0;
        if (vertices.count > 0)
        {
            for (int c = 0; c < vertices.chunkCount; c++)
            {
                // Each chunk has its own buffer, so no upload waits on a draw still reading the previous one.
                if (c == meshes.Count)
                {
                    meshes.Add(new GpuMesh(VertexArrays.ChunkVertices, VertexArrays.ChunkVertices * 6));
                    BuildCount.Note("stream chunk");
                }
                if (!meshes[c].Update(vertices, c)) continue;
                meshes[c].Draw(material, Matrix4x4.Identity);
                drawCalls++;
            }
        }
        vertices.Clear();
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        meshes.Clear();
    }
}
