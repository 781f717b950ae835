/*
 * Pairs a start point with a direction for finding points by distance.
 */
using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>A half line; the direction is normalised on construction.</summary>
public readonly record struct Ray
{
    public Vector3 origin { get; init; }
    public Vector3 direction { get; init; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalising a zero vector would give NaN components, so +z stands in.
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
