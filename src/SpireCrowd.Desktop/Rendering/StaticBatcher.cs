using System.Numerics;
using Raylib_cs;
using SpireCrowd.Platform;
using Material = Raylib_cs.Material;

namespace SpireCrowd.Desktop;

/// <summary>
/// Tower pieces (blocks, tiles, pillar segments) drawn as one merged mesh per layer. A piece that stays put is baked into
/// its layer; one that moves (a stair block sliding in) is handed back to be drawn with the moving geometry until it has
/// rested for a few frames, and its layer is rebuilt without it and then with it again. A layer is rebuilt only when a
/// piece in it appears, moves, changes colour or goes away. Pieces with a light version bake a second mesh of their layer,
/// drawn instead while the detail it leaves out would show smaller than <see cref="LightPixels"/> on screen.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    private const int SettleFrames = 10;

    /// <summary>A layer's light mesh is drawn while what it leaves out shows smaller than this, in pixels.</summary>
    public const float LightPixels = 3f;

    private struct Entry
    {
        public MeshRenderer renderer;
        public MeshTemplate template;
        public MeshTemplate? light;
        public float detail;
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
    private readonly VertexArrays lightScratch = new(4096);
    private readonly IReadOnlyDictionary<MeshTemplate, (MeshTemplate light, float detail)> lighter;
    private int frame;

    // Room a layer's meshes keep for stairs laid later: this many of the largest piece seen.
    private const int SparePieces = 12;
    private static readonly int RingPieces = 360 / SpireCrowd.Game.Levels.StepRot;
    private int largestVertices, largestIndices;

    /// <param name="lighter">The templates with a light version, and the size (model units) of what it leaves out.</param>
    public StaticBatcher(IReadOnlyDictionary<MeshTemplate, (MeshTemplate light, float detail)>? lighter = null)
    {
        this.lighter = lighter ?? new Dictionary<MeshTemplate, (MeshTemplate, float)>();
    }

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
            if (entryCount == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
                BuildCount.Note("tower piece room");
            }
            i = entryCount++;
            index[renderer] = i;
            largestVertices = Math.Max(largestVertices, template.vertices.Length);
            largestIndices = Math.Max(largestIndices, template.indices.Length);
            // New pieces are usually the tower being built at load: bake them at once.
            entries[i] = new Entry
            {
                renderer = renderer, template = template, matrix = matrix, color = color, emission = emission,
                layer = LayerOf(matrix), still = SettleFrames, baked = true, seen = frame,
            };
            Lighten(ref entries[i]);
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
            Lighten(ref e);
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
            float detail = 0f;
            for (int i = 0; i < entryCount; i++)
            {
                ref var e = ref entries[i];
                if (!e.baked || e.layer != key) continue;
                scratch.Append(e.template, e.matrix, PieceShade.Of(e.matrix, e.color), e.emission);
                detail = MathF.Max(detail, e.detail);
            }
            // A layer with nothing to leave out keeps one mesh.
            layer.key = key;
            // The finish lap lays a whole ring of stairs over the top layer.
            int spare = key >= highKey - HeadroomLayers ? RingPieces : SparePieces;
            layer.spareVertices = spare * largestVertices;
            layer.spareIndices = spare * largestIndices;
            layer.Upload(scratch, detail);
            // The light meshes are made with the layer (at load), then refilled in place when first wanted after a change.
            if (layer.lightWanted && !layer.hasLight) BakeLight(layer);
            layer.dirty = false;
            rebuildsThisFrame++;
            // An emptied layer keeps its meshes: the same layer of the next tower reuses them.
        }
        dirtyKeys.Clear();

        int total = 0;
        foreach (var layer in layers.Values) total += layer.vertexCount;
        bakedVertices = total;
    }

    /// <summary>
    /// Draws the visible layers nearest first, so hidden pixels behind them are rejected before shading;
    /// <paramref name="pixelsPerUnit"/> is how many pixels a unit spans one unit in front of the eye.
    /// </summary>
    public void Draw(in Frustum frustum, Vector3 eye, Material material, float pixelsPerUnit)
    {
        int n = 0;
        foreach (var layer in layers.Values)
        {
            if (layer.vertexCount == 0 || !frustum.SphereVisible(layer.center, layer.radius)) continue;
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
        int light = 0;
        for (int i = 0; i < n; i++)
        {
            var layer = order[i];
            // Judged at the layer's centre: its near side then shows the detail a little larger than the limit.
            bool lightOne = layer.lightDetail > 0f && Light(layer.lightDetail, MathF.Sqrt(distances[i]), pixelsPerUnit);
            if (lightOne && layer.lightWanted) BakeLight(layer);
            layer.Draw(material, lightOne);
            if (lightOne) light++;
        }
        Array.Clear(order, 0, n);
        drawnLayers = n;
        lightLayers = light;
    }

    /// <summary>Layers drawn with their light mesh last frame.</summary>
    public int lightLayers { get; private set; }

    /// <summary>Whether a detail of <paramref name="size"/> world units at <paramref name="distance"/> shows under <see cref="LightPixels"/>.</summary>
    public static bool Light(float size, float distance, float pixelsPerUnit) => size * pixelsPerUnit < LightPixels * MathF.Max(distance, 0f);

    /// <summary>Pixels a unit spans one unit in front of an eye with this vertical field of view on a screen this tall.</summary>
    public static float PixelsPerUnit(float fovDegrees, float screenPixels) => screenPixels / (2f * MathF.Tan(fovDegrees * MathF.PI / 360f));

    private void BakeLight(LayerMesh layer)
    {
        lightScratch.Clear();
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            if (e.baked && e.layer == layer.key) lightScratch.Append(e.light ?? e.template, e.matrix, PieceShade.Of(e.matrix, e.color), e.emission);
        }
        layer.UploadLight(lightScratch);
    }

    private void Lighten(ref Entry e)
    {
        if (lighter.TryGetValue(e.template, out var l))
        {
            e.light = l.light;
            // The dropped detail grows with the piece: judged at its largest scale.
            var m = e.matrix;
            e.detail = l.detail * MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
        }
        else
        {
            e.light = null;
            e.detail = 0f;
        }
    }

    private LayerMesh[] order = new LayerMesh[128];
    private float[] distances = new float[128];

    private static int LayerOf(in Matrix4x4 m) => (int)MathF.Floor(m.Translation.Y / ProceduralMeshes.LayerHeight + 0.5f);

    // Layers made so far run from lowKey to highKey with none missing, so stairs laid later in a layer the tower
    // left empty find their meshes made (with room) when the tower was.
    private int lowKey = int.MaxValue, highKey = int.MinValue;

    /// <summary>Empty layers made above the highest piece, for what a climb lays on top.</summary>
    private const int HeadroomLayers = 2;

    private void MarkDirty(int key)
    {
        if (!layers.TryGetValue(key, out var layer))
        {
            AddLayer(key);
            if (lowKey > highKey) lowKey = highKey = key;
            for (int k = Math.Min(key, lowKey); k <= Math.Max(key + HeadroomLayers, highKey); k++)
                if (!layers.ContainsKey(k)) AddLayer(k);
            lowKey = Math.Min(lowKey, key);
            highKey = Math.Max(highKey, key + HeadroomLayers);
            return;
        }
        else if (layer.dirty)
        {
            return;
        }
        layer.dirty = true;
        dirtyKeys.Add(key);
    }

    private void AddLayer(int key)
    {
        var layer = new LayerMesh();
        layers[key] = layer;
        BuildCount.Note("tower layer");
        // Its meshes are made (empty, with room) in this frame's rebuild.
        layer.dirty = true;
        dirtyKeys.Add(key);
    }

    public void Dispose()
    {
        foreach (var layer in layers.Values) layer.Dispose();
        layers.Clear();
    }
}
