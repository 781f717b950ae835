using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Spins an object about its own vertical (coins), or tumbles it (a falling body).</summary>
public sealed class ShowcaseSpin : Component
{
    public Vector3 degreesPerSecond = new(0f, -180f, 0f);

    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}
