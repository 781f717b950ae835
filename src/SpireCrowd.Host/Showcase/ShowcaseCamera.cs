using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Circles the tower slowly, rising and sinking along it, always looking a little below its own height.</summary>
public sealed class ShowcaseCamera : Component
{
    public float distance = 14f;
    public float low = 6f, high = 20f;
    public float turnSpeed = 7f;
    public float startYaw = 20f;

    protected override void LateUpdate()
    {
        float t = Time.time;
        float yaw = (startYaw + t * turnSpeed) * Rotations.Deg2Rad;
        float look = low + (high - low) * (0.5f - 0.5f * MathF.Cos(t * 0.12f));
        var target = new Vector3(0f, look, 0f);
        transform.position = new Vector3(MathF.Sin(yaw) * distance, look + 4.5f, MathF.Cos(yaw) * distance);
        transform.LookAt(target);
    }
}
