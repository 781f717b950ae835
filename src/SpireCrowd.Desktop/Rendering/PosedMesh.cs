using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// A model of one or more parts (a figure's torso, head and limbs, or a single weapon) built once on the GPU as a row of
/// copies, each part of each copy tagged with its slot, so one draw poses many copies by their matrices.
/// </summary>
public sealed unsafe class PosedMesh : IDisposable
{
    private Mesh mesh;
    private readonly int trianglesPerCopy;

    public PosedMesh(string name, MeshTemplate[] parts, int copiesPerDraw)
    {
        this.name = name;
        this.parts = parts.Length;
        int vertices = 0, indices = 0;
        foreach (var p in parts)
        {
            vertices += p.vertices.Length;
            indices += p.indices.Length;
        }
        verticesPerCopy = vertices;
        copies = copiesPerDraw;
        trianglesPerCopy = indices / 3;
        int nv = vertices * copies, ni = indices * copies;
        mesh = new Mesh { VertexCount = nv, TriangleCount = ni / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(nv * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(nv * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(nv * 2 * sizeof(float)));
        mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(nv * 2 * sizeof(float)));
        mesh.Tangents = (float*)Raylib.MemAlloc((uint)(nv * 4 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(ni * sizeof(ushort)));
        int v = 0, i = 0;
        for (int c = 0; c < copies; c++)
        {
            for (int part = 0; part < parts.Length; part++)
            {
                var t = parts[part];
                int first = v;
                foreach (ref readonly var tv in t.vertices.AsSpan())
                {
                    Put3(mesh.Vertices, v, tv.position);
                    Put3(mesh.Normals, v, tv.normal);
                    mesh.TexCoords[v * 2] = tv.glow;
                    mesh.TexCoords[v * 2 + 1] = c;
                    mesh.TexCoords2[v * 2] = tv.paint;
                    mesh.TexCoords2[v * 2 + 1] = c * parts.Length + part;
                    mesh.Tangents[v * 4] = tv.tint.X;
                    mesh.Tangents[v * 4 + 1] = tv.tint.Y;
                    mesh.Tangents[v * 4 + 2] = tv.tint.Z;
                    mesh.Tangents[v * 4 + 3] = tv.tint.W;
                    v++;
                }
                foreach (ushort index in t.indices) mesh.Indices[i++] = (ushort)(first + index);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        MeshCopies.FreeVertexCopies(ref mesh);
        uploaded = true;
    }

    private bool uploaded;

    public string name { get; }

    /// <summary>Parts per copy, each with its own matrix.</summary>
    public int parts { get; }

    /// <summary>Copies one draw can pose.</summary>
    public int copies { get; }

    public int verticesPerCopy { get; }

    /// <summary>Draws the first <paramref name="count"/> copies as the shader's uniforms pose them.</summary>
    public void Draw(Material material, int count)
    {
        if (count <= 0) return;
        var part = mesh;
        part.TriangleCount = Math.Min(count, copies) * trianglesPerCopy;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
    }

    private static void Put3(float* a, int v, Vector3 value)
    {
        a[v * 3] = value.X;
        a[v * 3 + 1] = value.Y;
        a[v * 3 + 2] = value.Z;
    }

    public void Dispose()
    {
        if (!uploaded) return;
        uploaded = false;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
