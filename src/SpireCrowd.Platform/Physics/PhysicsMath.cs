using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>Small helpers for sizing shapes from transforms.</summary>
internal static class PhysicsMath
{
    /// <summary>Jitter2 rejects zero-sized shapes, and objects scaled to zero (pop-in animations) still need one.</summary>
    public const float MinExtent = 1e-4f;

    public static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);

    public static Vector3 Extent(Vector3 v) => new(Extent(v.X), Extent(v.Y), Extent(v.Z));

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 2 => v.Z, _ => v.Y };

    /// <summary>The larger absolute scale of the two axes across <paramref name="axis"/>.</summary>
    public static float Across(Vector3 v, int axis) => axis switch
    {
        0 => MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)),
        2 => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)),
        _ => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)),
    };

    /// <summary>Turns a primitive built along y so it lies along <paramref name="axis"/> (0 x, 1 y, 2 z).</summary>
    public static Quaternion AxisFromY(int axis) => axis switch
    {
        0 => ScalarMath.AxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => ScalarMath.AxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    // Poses recomputed from world values carry float noise; differences below these are not real moves.
    public static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    public static bool Near(Quaternion a, Quaternion b) =>
        (a - b).LengthSquared() < 1e-10f || (a + b).LengthSquared() < 1e-10f; // q and -q are the same turn
}
