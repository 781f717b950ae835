using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Restarts the showcase's bursts now and then at another spot on the staircase, as hits would.</summary>
public sealed class ShowcaseEffects : Component
{
    public List<GameObject> bursts = new();
    public float every = 1.3f;
    public float pathLength = 100f;
    private float next;
    private int turn;

    protected override void Update()
    {
        if (Time.time < next || bursts.Count == 0) return;
        next = Time.time + every;
        var go = bursts[turn++ % bursts.Count];
        go.SetActive(false);
        float s = Rand.Range(0f, pathLength);
        var p = ShowcasePath.Body(s, 2.74f);
        go.transform.position = new Vector3(p.X, p.Y + 0.5f, p.Z);
        go.SetActive(true);
    }
}
