using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Everything that moves, drawn from models built once on the GPU and posed by matrices: figures by their six part
/// matrices, weapons, coins, clouds, shadows and effects by one. Per frame only the matrices and colours are written.
/// Without the posing shader the same calls transform the vertices on the CPU into the passes' streams instead.
/// </summary>
public sealed class PosedRenderer : IDisposable
{
    /// <summary>The posing shader; null when it did not compile and the CPU poses instead.</summary>
    public readonly PosedShader? shader;
    private readonly VertexStream[] streams;
    private readonly Dictionary<MeshTemplate[], PosedMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshTemplate, MeshTemplate[]> single = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PosedMesh, PosedQueue>[] queues = new Dictionary<PosedMesh, PosedQueue>[4];
    private readonly List<PosedQueue>[] order = new List<PosedQueue>[4];
    private readonly Matrix4x4[] one = new Matrix4x4[1];

    /// <summary>Draws through <paramref name="shader"/>, or (null) into <paramref name="streams"/>, one per <see cref="DrawPass"/>.</summary>
    public PosedRenderer(PosedShader? shader, VertexStream[] streams)
    {
        this.shader = shader;
        this.streams = streams;
        for (int i = 0; i < 4; i++)
        {
            queues[i] = new Dictionary<PosedMesh, PosedQueue>(ReferenceEqualityComparer.Instance);
            order[i] = new List<PosedQueue>();
        }
    }

    public int drawCalls { get; private set; }

    /// <summary>Copies queued this frame (figures count once).</summary>
    public int copies { get; private set; }

    public void Add(DrawPass pass, MeshTemplate template, in Matrix4x4 world, Color4 color, Color4 emission, float alpha = 1f)
    {
        if (shader is null)
        {
            streams[(int)pass].vertices.Append(template, world, color, emission, alpha);
            return;
        }
        one[0] = world;
        Queue(pass, Single(template)).Add(one, color, emission, alpha);
        copies++;
    }

    /// <summary>Builds a model's copies on the GPU now, so its first showing in a run (an effect, say) makes nothing.</summary>
    public void Prepare(DrawPass pass, MeshTemplate template)
    {
        if (shader is null) return;
        if (!single.TryGetValue(template, out var parts))
        {
            parts = [template];
            single[template] = parts;
        }
        Queue(pass, parts);
    }

    /// <summary>A model of several parts (always the same array for the same model), one world matrix per part.</summary>
    public void Add(DrawPass pass, MeshTemplate[] parts, ReadOnlySpan<Matrix4x4> worlds, Color4 color, Color4 emission, float alpha = 1f)
    {
        if (shader is null)
        {
            var target = streams[(int)pass].vertices;
            for (int i = 0; i < parts.Length; i++) target.Append(parts[i], worlds[i], color, emission, alpha);
            return;
        }
        Queue(pass, parts).Add(worlds, color, emission, alpha);
        copies++;
    }

    /// <summary>
    /// Builds a model and its queue in a pass before it is first shown, with room for <paramref name="copies"/>
    /// copies, so the frame that first shows it (or more of it) builds nothing.
    /// </summary>
    public void Prepare(DrawPass pass, MeshTemplate[] parts, int copies)
    {
        if (shader is null) return;
        Queue(pass, parts).Reserve(copies);
    }

    public void Prepare(DrawPass pass, MeshTemplate template, int copies) => Prepare(pass, Single(template), copies);

    private MeshTemplate[] Single(MeshTemplate template)
    {
        if (!single.TryGetValue(template, out var parts))
        {
            parts = [template];
            single[template] = parts;
        }
        return parts;
    }

    private PosedQueue Queue(DrawPass pass, MeshTemplate[] parts)
    {
        if (!meshes.TryGetValue(parts, out var mesh))
        {
            int vertices = 0;
            foreach (var p in parts) vertices += p.vertices.Length;
            mesh = new PosedMesh(parts[0].name, parts, shader!.CopiesPerDraw(parts.Length, vertices));
            meshes[parts] = mesh;
            BuildCount.Note("posed model");
        }
        var byMesh = queues[(int)pass];
        if (!byMesh.TryGetValue(mesh, out var queue))
        {
            queue = new PosedQueue(mesh);
            byMesh[mesh] = queue;
            order[(int)pass].Add(queue);
            BuildCount.Note("posed queue");
        }
        return queue;
    }

    /// <summary>Draws the pass's copies (the caller has set its depth and culling state), then forgets them.</summary>
    public void Draw(DrawPass pass)
    {
        if (shader is null) return;
        var list = order[(int)pass];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].count == 0) continue;
            list[i].Draw(shader);
            drawCalls += list[i].drawCalls;
        }
    }

    /// <summary>Starts a frame's counts.</summary>
    public void BeginFrame()
    {
        drawCalls = 0;
        copies = 0;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        shader?.Dispose();
    }
}
