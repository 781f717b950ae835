namespace SpireCrowd.Game;

/// <summary>
/// Rings round a pillar segment every few layers, so the tower's height reads at a glance. The segment is the pillar
/// mesh stretched along z by its layer count; each ring is counter-scaled to keep its own thickness.
/// </summary>
public sealed class PillarBands : Component
{
    public string meshKind = "";
    public Material? material;

    /// <summary>Layers from one ring to the next (segments start on a multiple of it).</summary>
    public int every = 5;

    /// <summary>A ring's height in layers.</summary>
    public float thickness = 0.35f;

    /// <summary>How much wider than the pillar a ring stands out.</summary>
    public float grow = 1.035f;

    /// <summary>The layers, counted from the segment's foot, that carry a ring: every few, never the foot or the top.</summary>
    public static IEnumerable<int> RingLayers(float layers, int every)
    {
        if (every <= 0) yield break;
        for (int k = every; k < layers - 0.01f; k += every) yield return k;
    }

    protected override void Start()
    {
        float layers = transform.localScale.Z;
        if (layers <= 0.01f || string.IsNullOrEmpty(meshKind)) return;
        foreach (int k in RingLayers(layers, every))
        {
            var ring = new GameObject("band");
            var t = ring.transform;
            t.SetParent(transform, false);
            t.localPosition = new Vec3(0f, 0f, (k - thickness * 0.5f) * Levels.StepHigh / layers);
            t.localScale = new Vec3(grow, grow, thickness / layers);
            var r = ring.AddComponent<MeshRenderer>();
            r.meshKind = meshKind;
            r.sharedMaterial = material;
        }
    }
}
