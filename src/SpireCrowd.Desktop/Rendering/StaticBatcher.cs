using System.Numerics;
using Raylib_cs;
using SpireCrowd.Platform;
using Material = Raylib_cs.Material;

namespace SpireCrowd.Desktop;

/// <summary>
/// Tower pieces (blocks, tiles, pillar segments) drawn as one merged mesh per layer. A piece that stays put is baked into
/// its layer; one that moves (a stair block sliding in) is handed back to be drawn with the moving geometry until it has
/// rested for a few frames, and its layer is rebuilt without it and then with it again. A layer is rebuilt only when a
/// piece in it appears, moves, changes colour or goes away.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    private const int SettleFrames = 10;

    private struct Entry
    {
        public MeshRenderer renderer;
        public MeshTemplate template;
        public Matrix4x4 matrix;
        public Color4 color;
        public Color4 emission;
        public int layer;
        public int still;
        public bool baked;
        public int seen;
    }

    private Entry[] entries = new Entry[1024];
    private int entryCount;
    private readonly Dictionary<MeshRenderer, int> index = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, LayerMesh> layers = new();
    private readonly List<int> dirtyKeys = new();
    private readonly VertexArrays scratch = new(8192);
    private int frame;

    public int layerCount => layers.Count;

    public int bakedVertices { get; private set; }

    public int rebuildsThisFrame { get; private set; }

    public int drawnLayers { get; private set; }

    public void BeginFrame()
    {
        frame++;
        rebuildsThisFrame = 0;
    }

    /// <summary>Records a piece for this frame; true when its layer draws it, false when the caller must draw it itself.</summary>
    public bool Observe(MeshRenderer renderer, MeshTemplate template, in Matrix4x4 matrix, Color4 color, Color4 emission)
    {
        if (!index.TryGetValue(renderer, out int i))
        {
            if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            i = entryCount++;
            index[renderer] = i;
            // New pieces are usually the tower being built at load: bake them at once.
            entries[i] = new Entry
            {
                renderer = renderer, template = template, matrix = matrix, color = color, emission = emission,
                layer = LayerOf(matrix), still = SettleFrames, baked = true, seen = frame,
            };
            MarkDirty(entries[i].layer);
            return true;
        }

        ref var e = ref entries[i];
        e.seen = frame;
        if (!ReferenceEquals(e.template, template) || e.matrix != matrix || e.color != color || e.emission != emission)
        {
            if (e.baked) MarkDirty(e.layer);
            e.baked = false;
            e.template = template;
            e.matrix = matrix;
            e.color = color;
            e.emission = emission;
            e.layer = LayerOf(matrix);
            e.still = 0;
            return false;
        }
        if (e.baked) return true;
        if (++e.still < SettleFrames) return false;
        e.baked = true;
        MarkDirty(e.layer);
        return true;
    }

    /// <summary>Forgets pieces not seen this frame and rebuilds the layers that changed.</summary>
    public void EndFrame()
    {
        for (int i = entryCount - 1; i >= 0; i--)
        {
            if (entries[i].seen == frame) continue;
            if (entries[i].baked) MarkDirty(entries[i].layer);
            index.Remove(entries[i].renderer);
            int last = --entryCount;
            if (i != last)
            {
                entries[i] = entries[last];
                index[entries[i].renderer] = i;
            }
            entries[last] = default;
        }

        for (int d = 0; d < dirtyKeys.Count; d++)
        {
            int key = dirtyKeys[d];
            var layer = layers[key];
            scratch.Clear();
            for (int i = 0; i < entryCount; i++)
            {
                ref var e = ref entries[i];
                if (e.baked && e.layer == key) scratch.Append(e.template, e.matrix, e.color, e.emission);
            }
            layer.Upload(scratch);
            layer.dirty = false;
            rebuildsThisFrame++;
            if (layer.vertexCount == 0)
            {
                layer.Dispose();
                layers.Remove(key);
            }
        }
        dirtyKeys.Clear();

        int total = 0;
        foreach (var layer in layers.Values) total += layer.vertexCount;
        bakedVertices = total;
    }

    /// <summary>Draws the visible layers nearest first, so hidden pixels behind them are rejected before shading.</summary>
    public void Draw(in Frustum frustum, Vector3 eye, Material material)
    {
        int n = 0;
        foreach (var layer in layers.Values)
        {
            if (!frustum.SphereVisible(layer.center, layer.radius)) continue;
            if (n == order.Length)
            {
                Array.Resize(ref order, n * 2);
                Array.Resize(ref distances, n * 2);
            }
            order[n] = layer;
            distances[n] = Vector3.DistanceSquared(layer.center, eye);
            n++;
        }
        Array.Sort(distances, order, 0, n);
        for (int i = 0; i < n; i++) order[i].Draw(material);
        Array.Clear(order, 0, n);
        drawnLayers = n;
    }

    private LayerMesh[] order = new LayerMesh[128];
    private float[] distances = new float[128];

    private static int LayerOf(in Matrix4x4 m) => (int)MathF.Floor(m.Translation.Y / ProceduralMeshes.LayerHeight + 0.5f);

    private void MarkDirty(int key)
    {
        if (!layers.TryGetValue(key, out var layer))
        {
            layer = new LayerMesh();
            layers[key] = layer;
        }
        else if (layer.dirty)
        {
            return;
        }
        layer.dirty = true;
        dirtyKeys.Add(key);
    }

    public void Dispose()
    {
        foreach (var layer in layers.Values) layer.Dispose();
        layers.Clear();
    }
}
