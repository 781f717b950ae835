using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (so (-90, y, 0) stands a model up and then turns it about the vertical).
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z)
        // yaw is about y, pitch about x, roll about z; the composition applies roll, then pitch, then yaw.
        => ScalarMath.YawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Each angle in [0, 360). Converting the result back with <see cref="Euler(Vector3)"/> gives the same rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix entries (column-vector form) that the decomposition of Ry * Rx * Rz needs.
        float r12 = 2f * (y * z - w * x);
        float sx = Math.Clamp(-r12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            float r02 = 2f * (x * z + w * y);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + w * z);
            float r11 = 1f - 2f * (x * x + z * z);
            ax = ScalarMath.Asin(sx);
            ay = ScalarMath.Atan2(r02, r22);
            az = ScalarMath.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: y and z turn about the same axis, so put the whole turn into y.
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - w * y);
            ax = sx > 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            ay = ScalarMath.Atan2(-r20, r00);
            az = 0f;
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Rounding can land exactly on 360 for tiny negative inputs.
        return d >= 360f ? 0f : d;
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as near to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => ScalarMath.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * ScalarMath.Acos(dot) * Rad2Deg;
    }
}
