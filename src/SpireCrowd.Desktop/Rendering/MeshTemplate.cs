using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>A procedural mesh in its model frame: shared vertices and the triangles over them, with bounds for culling.</summary>
public sealed class MeshTemplate
{
    public MeshTemplate(string name, TemplateVertex[] vertices, ushort[] indices)
    {
        this.name = name;
        this.vertices = vertices;
        this.indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float r = 0f;
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v.position);
            max = Vector3.Max(max, v.position);
            r = MathF.Max(r, v.position.Length());
        }
        if (vertices.Length == 0) min = max = Vector3.Zero;
        boundsMin = min;
        boundsMax = max;
        radius = r;
    }

    public string name { get; }

    public TemplateVertex[] vertices { get; }

    /// <summary>Three a triangle, into <see cref="vertices"/>.</summary>
    public ushort[] indices { get; }

    public Vector3 boundsMin { get; }

    public Vector3 boundsMax { get; }

    /// <summary>Distance of the farthest vertex from the model origin.</summary>
    public float radius { get; }
}
