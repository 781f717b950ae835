using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Keeps the showcase's gauges moving: the hold ring fills and empties, the height bar creeps up.</summary>
public sealed class ShowcaseHud : Component
{
    public Image? ring;
    public Image? bar;

    protected override void Update()
    {
        float t = Time.time;
        if (ring) ring!.fillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        if (bar) bar!.fillAmount = 0.25f + 0.6f * (0.5f - 0.5f * MathF.Cos(t * 0.2f));
    }
}
