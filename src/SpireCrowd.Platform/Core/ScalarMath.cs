using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// Matrix, rotation and angle arithmetic the simulation relies on, written out lane by lane in a fixed order. The
/// System.Numerics versions of these pick fused multiply-adds or vector sine and cosine by the CPU's vector unit,
/// and MathF's sine, cosine and arc functions are the C library's (which picks its own by the CPU, and differs between
/// systems), so the same run would end elsewhere on another machine. Plain products, sums, quotients and square roots
/// round alike everywhere, and the angle functions here use nothing else.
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
        var (sr, cr) = SinCos(roll * 0.5f);
        var (sp, cp) = SinCos(pitch * 0.5f);
        var (sy, cy) = SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The turn by <paramref name="radians"/> about <paramref name="axis"/>, which must be of unit length.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        var (s, c) = SinCos(radians * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>The turn <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> along the shorter arc, both of unit length.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        bool flip = cos < 0f;
        if (flip) cos = -cos;
        float wa, wb;
        if (cos > 1f - 1e-6f)
        {
            // Nearly the same turn: the arc is a line.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float omega = Acos(cos);
            float inv = 1f / Sin(omega);
            wa = Sin((1f - t) * omega) * inv;
            wb = Sin(t * omega) * inv;
        }
        if (flip) wb = -wb;
        return new Quaternion(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W);
    }

    // pi/2 split so that k times the first part is exact for every k a float angle below a million radians needs.
    private const double HalfPiHigh = 1.57079632673412561417e+00, HalfPiLow = 6.07710050650619224932e-11;
    private const double TwoOverPi = 0.636619772367581343076;
    private const double QuarterPi = Math.PI / 4, HalfPi = Math.PI / 2;
    private const double TanEighthPi = 0.41421356237309504880;

    public static float Sin(float radians) => SinCos(radians).sin;

    public static float Cos(float radians) => SinCos(radians).cos;

    public static float Tan(float radians)
    {
        var (s, c) = SinCosDouble(radians);
        return (float)(s / c);
    }

    public static (float sin, float cos) SinCos(float radians)
    {
        var (s, c) = SinCosDouble(radians);
        return ((float)s, (float)c);
    }

    private static (double sin, double cos) SinCosDouble(float radians)
    {
        if (!float.IsFinite(radians)) return (double.NaN, double.NaN);
        double x = radians;
        // Far turns come back to one turn first; angles in a game never get there.
        if (Math.Abs(x) > 1e6) x = Math.IEEERemainder(x, 2 * Math.PI);
        double k = Math.Round(x * TwoOverPi);
        // (Near zero the angle itself, keeping the sign of a zero.)
        double r = k == 0 ? x : x - k * HalfPiHigh - k * HalfPiLow;
        double r2 = r * r;
        // Taylor series on [-pi/4, pi/4], short of a double's rounding; Horner's order, no fused steps.
        double s = r + r * r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800
                   + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 * (1.0 / 355687428096000))))))));
        double c = 1.0 + r2 * (-0.5 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
                   + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000 + r2 * (-1.0 / 6402373705728000)))))))));
        return ((long)k & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    public static float Atan(float x) => (float)AtanDouble(x);

    public static float Atan2(float y, float x) => (float)Atan2Double(y, x);

    public static float Asin(float x)
    {
        if (!(MathF.Abs(x) <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2Double(d, Math.Sqrt((1 - d) * (1 + d)));
    }

    public static float Acos(float x)
    {
        if (!(MathF.Abs(x) <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2Double(Math.Sqrt((1 - d) * (1 + d)), d);
    }

    private static double Atan2Double(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (double.IsInfinity(x) && double.IsInfinity(y))
            return Math.CopySign(x > 0 ? QuarterPi : 3 * QuarterPi, y);
        if (x == 0)
        {
            if (y != 0) return y > 0 ? HalfPi : -HalfPi;
            // The signs of the zeros say which side of the axis: as the C library's atan2.
            return Math.CopySign(double.IsNegative(x) ? Math.PI : 0, y);
        }
        double a = AtanDouble(y / x);
        if (x > 0) return a;
        return double.IsNegative(y) ? a - Math.PI : a + Math.PI;
    }

    private static double AtanDouble(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        double a = Math.Abs(x);
        bool inverted = a > 1;
        if (inverted) a = 1 / a;
        double offset = 0;
        if (a > TanEighthPi)
        {
            // atan a = pi/4 + atan((a - 1) / (a + 1)), which brings a within tan(pi/8) of zero.
            a = (a - 1) / (a + 1);
            offset = QuarterPi;
        }
        // The series a - a^3/3 + a^5/5 - ..., to a double's rounding for |a| <= tan(pi/8).
        double a2 = a * a;
        double sum = 1.0 / 3 - a2 * (1.0 / 5 - a2 * (1.0 / 7 - a2 * (1.0 / 9 - a2 * (1.0 / 11 - a2 * (
                     1.0 / 13 - a2 * (1.0 / 15 - a2 * (1.0 / 17 - a2 * (1.0 / 19 - a2 * (1.0 / 21 - a2 * (
                     1.0 / 23 - a2 * (1.0 / 25 - a2 * (1.0 / 27 - a2 * (1.0 / 29 - a2 * (1.0 / 31 - a2 * (
                     1.0 / 33 - a2 * (1.0 / 35 - a2 * (1.0 / 37 - a2 * (1.0 / 39 - a2 * (1.0 / 41 - a2 * (1.0 / 43))))))))))))))))))));
        double r = offset + (a - a * a2 * sum);
        if (inverted) r = HalfPi - r;
        return double.IsNegative(x) ? -r : r;
    }

    private const double Ln2High = 6.93147180369123816490e-01, Ln2Low = 1.90821492927058770002e-10;
    private const double Ln2 = 6.93147180559945286227e-01, InvLn2 = 1.44269504088896338700e+00;

    /// <summary>e to the power <paramref name="x"/>.</summary>
    public static float Exp(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        // Past these a float overflows to infinity or underflows to zero whatever the series says.
        if (x > 89f) return float.PositiveInfinity;
        if (x < -104f) return 0f;
        double d = x;
        double k = Math.Round(d * InvLn2);
        return (float)Math.ScaleB(ExpSmall(d - k * Ln2High - k * Ln2Low), (int)k);
    }

    /// <summary>2 to the power <paramref name="x"/>.</summary>
    public static float Exp2(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        if (x > 128f) return float.PositiveInfinity;
        if (x < -150f) return 0f;
        double d = x;
        double k = Math.Round(d);
        // d - k is exact for a float d, so the only rounding is the series'.
        return (float)Math.ScaleB(ExpSmall((d - k) * Ln2), (int)k);
    }

    /// <summary>The base-2 logarithm of <paramref name="x"/>: NaN below zero, minus infinity at zero.</summary>
    public static float Log2(float x)
    {
        if (float.IsNaN(x) || x < 0f) return float.NaN;
        if (x == 0f) return float.NegativeInfinity;
        if (float.IsPositiveInfinity(x)) return float.PositiveInfinity;
        // x = m * 2^e with m in [sqrt(1/2), sqrt(2)), both found exactly.
        int e = Math.ILogB(x);
        double m = Math.ScaleB((double)x, -e);
        if (m > 1.4142135623730951) { m *= 0.5; e++; }
        // ln m = 2 atanh s with s = (m - 1) / (m + 1), |s| <= 0.172: the series s + s^3/3 + ... to a double's rounding.
        double sv = (m - 1) / (m + 1), s2 = sv * sv;
        double sum = 1.0 / 3 + s2 * (1.0 / 5 + s2 * (1.0 / 7 + s2 * (1.0 / 9 + s2 * (1.0 / 11 + s2 * (1.0 / 13 + s2 * (
                     1.0 / 15 + s2 * (1.0 / 17 + s2 * (1.0 / 19 + s2 * (1.0 / 21 + s2 * (1.0 / 23))))))))));
        double ln = 2 * (sv + sv * s2 * sum);
        return (float)(e + ln * InvLn2);
    }

    // e^r for |r| <= ln 2 / 2: the Taylor series to a double's rounding, in Horner's order.
    private static double ExpSmall(double r) =>
        1.0 + r * (1.0 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720 + r * (1.0 / 5040
        + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800 + r * (1.0 / 479001600
        + r * (1.0 / 6227020800 + r * (1.0 / 87178291200))))))))))))));
}
