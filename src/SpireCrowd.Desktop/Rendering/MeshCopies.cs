using Raylib_cs;

namespace SpireCrowd.Desktop;

internal static unsafe class MeshCopies
{
    /// <summary>
    /// Frees our side's vertex arrays once the GPU holds them: they would only double what a mesh takes. The index copy
    /// stays, as raylib draws a mesh without one as a plain triangle list.
    /// </summary>
    public static void FreeVertexCopies(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.TexCoords2);
        Raylib.MemFree(mesh.Tangents);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.TexCoords2 = null;
        mesh.Tangents = null;
        mesh.Colors = null;
    }
}
