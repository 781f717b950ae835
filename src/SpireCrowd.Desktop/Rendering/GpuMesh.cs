using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>One indexed raylib mesh on the GPU, filled from a chunk of <see cref="VertexArrays"/> and rewritten in place while it has room.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Raylib's own buffer slots, in the order UploadMesh creates them, so the values must not be
    /// renumbered.
    /// </summary>
    private const int Positions = 0, TexCoords = 1, Normals = 2, Colors = 3, Indices = 6;

    private Mesh mesh;
    private readonly int vertexCapacity, indexCapacity;
    private int vertexCount, indexCount;

    public GpuMesh(int vertexCapacity, int indexCapacity)
    {
        this.vertexCapacity = vertexCapacity;
        this.indexCapacity = indexCapacity;
        mesh = new Mesh { VertexCount = vertexCapacity, TriangleCount = indexCapacity / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCapacity * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        // Updates write the GPU buffers from the caller's arrays: the empty vertex copies on our side are not needed again.
        MeshCopies.FreeVertexCopies(ref mesh);
        uploaded = true;
    }

    private bool uploaded;

    public int vertices => vertexCount;

    /// <summary>Rewrites the mesh with one chunk; false when the chunk does not fit.</summary>
    public bool Update(VertexArrays source, int chunk)
    {
        source.GetChunk(chunk, out int v0, out int v1, out int i0, out int i1);
        int nv = v1 - v0, ni = i1 - i0;
        // Checked before any write, so a refused chunk leaves the previous geometry drawable.
        if (nv > vertexCapacity || ni > indexCapacity) return false;
        // Array offsets count elements but sizes count bytes: vertices 100 to 150 start at float
        // 300 and fill 600 bytes.
        fixed (float* p = &source.positions[v0 * 3]) Raylib.UpdateMeshBuffer(mesh, Positions, p, nv * 3 * sizeof(float), 0);
        fixed (float* t = &source.texcoords[v0 * 2]) Raylib.UpdateMeshBuffer(mesh, TexCoords, t, nv * 2 * sizeof(float), 0);
        fixed (float* n = &source.normals[v0 * 3]) Raylib.UpdateMeshBuffer(mesh, Normals, n, nv * 3 * sizeof(float), 0);
        fixed (byte* c = &source.colors[v0 * 4]) Raylib.UpdateMeshBuffer(mesh, Colors, c, nv * 4, 0);
        // Indices are copied unchanged while the vertices move to the buffer's start, so they must
        // count from the chunk's first vertex.
        fixed (ushort* i = &source.indices[i0]) Raylib.UpdateMeshBuffer(mesh, Indices, i, ni * sizeof(ushort), 0);
        vertexCount = nv;
        indexCount = ni;
        return true;
    }

    /// <summary>Draws nothing until the next update; its buffers stay for it.</summary>
    public void Empty()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>Draws through a row-vector world matrix.</summary>
    public void Draw(Material material, in Matrix4x4 world)
    {
        if (indexCount == 0) return;
        // A struct copy takes the shorter triangle count, which keeps stale indices beyond the
        // current chunk from being drawn.
        var part = mesh;
        part.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Transpose(world));
    }

    public void Dispose()
    {
        if (!uploaded) return;
        uploaded = false;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
