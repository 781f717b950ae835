using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// Matrix and rotation arithmetic the simulation relies on, written out lane by lane in a fixed order. The
/// System.Numerics versions of these pick fused multiply-adds or vector sine and cosine by the CPU's vector unit,
/// so the same run would end elsewhere on another machine; plain float products and sums round alike everywhere.
/// </summary>
public static class ScalarMath
{
    /// <summary><paramref name="a"/> then <paramref name="b"/> (row vectors, as System.Numerics); both must be affine (last column 0, 0, 0, 1).</summary>
    public static Matrix4x4 MultiplyAffine(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 r;
        r.M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31;
        r.M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32;
        r.M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33;
        r.M14 = 0f;
        r.M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31;
        r.M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32;
        r.M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33;
        r.M24 = 0f;
        r.M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31;
        r.M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32;
        r.M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33;
        r.M34 = 0f;
        r.M41 = a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + b.M41;
        r.M42 = a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + b.M42;
        r.M43 = a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + b.M43;
        r.M44 = 1f;
        return r;
    }

    /// <summary>The scale, rotation and translation of a transform as one affine matrix (scaled, then turned, then moved).</summary>
    public static Matrix4x4 TranslationRotationScale(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, wz = z * w, xz = z * x, wy = y * w, yz = y * z, wx = x * w;
        Matrix4x4 r;
        r.M11 = (1f - 2f * (yy + zz)) * scale.X;
        r.M12 = 2f * (xy + wz) * scale.X;
        r.M13 = 2f * (xz - wy) * scale.X;
        r.M14 = 0f;
        r.M21 = 2f * (xy - wz) * scale.Y;
        r.M22 = (1f - 2f * (zz + xx)) * scale.Y;
        r.M23 = 2f * (yz + wx) * scale.Y;
        r.M24 = 0f;
        r.M31 = 2f * (xz + wy) * scale.Z;
        r.M32 = 2f * (yz - wx) * scale.Z;
        r.M33 = (1f - 2f * (yy + xx)) * scale.Z;
        r.M34 = 0f;
        r.M41 = position.X;
        r.M42 = position.Y;
        r.M43 = position.Z;
        r.M44 = 1f;
        return r;
    }

    /// <summary>
    /// The inverse of an affine matrix. False, with every entry NaN (as <see cref="Matrix4x4.Invert"/>), when it
    /// squashes space flat (a zero scale).
    /// </summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        // Cofactors of the upper 3 x 3 block.
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (MathF.Abs(det) < float.Epsilon)
        {
            inverse = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float s = 1f / det;
        Matrix4x4 r;
        r.M11 = c11 * s;
        r.M12 = (m.M13 * m.M32 - m.M12 * m.M33) * s;
        r.M13 = (m.M12 * m.M23 - m.M13 * m.M22) * s;
        r.M14 = 0f;
        r.M21 = c12 * s;
        r.M22 = (m.M11 * m.M33 - m.M13 * m.M31) * s;
        r.M23 = (m.M13 * m.M21 - m.M11 * m.M23) * s;
        r.M24 = 0f;
        r.M31 = c13 * s;
        r.M32 = (m.M12 * m.M31 - m.M11 * m.M32) * s;
        r.M33 = (m.M11 * m.M22 - m.M12 * m.M21) * s;
        r.M34 = 0f;
        r.M41 = -(m.M41 * r.M11 + m.M42 * r.M21 + m.M43 * r.M31);
        r.M42 = -(m.M41 * r.M12 + m.M42 * r.M22 + m.M43 * r.M32);
        r.M43 = -(m.M41 * r.M13 + m.M42 * r.M23 + m.M43 * r.M33);
        r.M44 = 1f;
        inverse = r;
        return true;
    }

    /// <summary>A point through an affine matrix (row vector, translation included).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>The turn by <paramref name="roll"/> about z, then <paramref name="pitch"/> about x, then <paramref name="yaw"/> about y (radians).</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = MathF.Sin(roll * 0.5f), cr = MathF.Cos(roll * 0.5f);
        float sp = MathF.Sin(pitch * 0.5f), cp = MathF.Cos(pitch * 0.5f);
        float sy = MathF.Sin(yaw * 0.5f), cy = MathF.Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }
}
