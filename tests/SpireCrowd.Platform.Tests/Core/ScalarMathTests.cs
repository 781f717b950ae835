/*
 * Compares ScalarMath with System.Numerics for matrices and quaternions, and with the
 * double-precision Math library for scalar functions. Matrices and points are compared by Near,
 * within a tolerance that grows with the expected value. Scalar results are compared by Ulps,
 * which counts the floats lying between two values, so one limit suits tiny and huge results
 * alike. Separate tests pin down edge cases: signed zeros, infinities, NaN, overflow and
 * transforms that have no inverse.
 */
using System.Numerics;

namespace SpireCrowd.Platform.Tests.Core;

/// <summary>The fixed-order arithmetic says what System.Numerics says, to a float's rounding, for the transforms the scene builds.</summary>
public sealed class ScalarMathTests
{
    // Position, Euler angles (degrees) and scale: plain, turned on every axis, squashed unevenly, mirrored, tiny and large.
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new(3f, -2f, 7.5f), new(0f, 90f, 0f), Vector3.One },
        { new(-40f, 120f, 0.25f), new(30f, 45f, 60f), new(2f, 0.5f, 3f) },
        { new(1f, 2f, 3f), new(-90f, 180f, 10f), new(-1f, 1f, 1f) },
        { new(0.001f, 0f, -0.002f), new(359f, 1f, 271f), new(0.01f, 0.02f, 0.03f) },
        { new(5000f, -3000f, 12000f), new(15f, 300f, 200f), new(40f, 40f, 40f) },
    };

    /// <summary>
    /// The reference matrix. System.Numerics multiplies row vectors from the left, so the leftmost
    /// factor acts first: scale, then rotation, then translation.
    /// </summary>
    private static Matrix4x4 Numerics(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The tolerance is absolute for elements up to 1 and relative above: at 1e-6 an element of
    /// 12000 may be off by 0.012. A NaN in the result fails, since no comparison with it holds.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance * MathF.Max(1f, MathF.Abs(expected[r, c])),
                $"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]}");
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_pose_and_its_parent_make_the_matrices_system_numerics_makes(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // The arguments run yaw, pitch, roll, so the angles are passed as Y, X, Z.
        var rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * Rotations.Deg2Rad, euler.X * Rotations.Deg2Rad, euler.Z * Rotations.Deg2Rad);
        // The parent is both turned and unevenly scaled, so its product with a turned child also
        // contains shear, which a simpler parent would not bring in.
        var parent = Numerics(new Vector3(-7f, 4f, 1f), Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2f), new Vector3(1.5f, 0.75f, 2f));

        var local = ScalarMath.TranslationRotationScale(position, rotation, scale);

        Near(Numerics(position, rotation, scale), local, 1e-6f);
        // The child stands on the left and its parent on the right, as a point passes through the
        // child first.
        Near(Numerics(position, rotation, scale) * parent, ScalarMath.MultiplyAffine(local, parent), 1e-5f);
        var p = new Vector3(0.5f, -3f, 8f);
        Near(Vector3.Transform(p, local), ScalarMath.TransformPoint(p, local), 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_inverse_takes_a_point_back_where_it_was(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = ScalarMath.TranslationRotationScale(position, Rotations.Euler(euler), scale);

        // Small scales must still count as invertible: the pose scaled by 0.01, 0.02 and 0.03 has
        // a determinant of only 0.000006.
        Assert.True(ScalarMath.InvertAffine(m, out var inverse));

        Assert.True(Matrix4x4.Invert(m, out var expected));
        Near(expected, inverse, 1e-4f);
        // Sending points there and back tests the inverse by its purpose, independently of the
        // library's own inverse.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(-250f, 0.125f, 40f) })
            Near(p, ScalarMath.TransformPoint(ScalarMath.TransformPoint(p, m), inverse), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    public void A_transform_squashed_flat_has_no_inverse(float x, float y, float z)
    {
        // A zero scale on any one axis makes the determinant zero, whatever the rotation and
        // position.
        var m = ScalarMath.TranslationRotationScale(new Vector3(1f, 2f, 3f), Rotations.Euler(10f, 20f, 30f), new Vector3(x, y, z));

        Assert.False(ScalarMath.InvertAffine(m, out var inverse));

        // On failure the out matrix is filled with NaN, so a caller that ignores the result gets
        // values that are plainly invalid instead of a plausible matrix.
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M43) && float.IsNaN(inverse.M44));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-170f, 355f, 725f)]
    public void A_yaw_pitch_and_roll_turn_as_system_numerics_turns(float pitch, float yaw, float roll)
    {
        var expected = Quaternion.CreateFromYawPitchRoll(yaw * Rotations.Deg2Rad, pitch * Rotations.Deg2Rad, roll * Rotations.Deg2Rad);

        var q = ScalarMath.YawPitchRoll(yaw * Rotations.Deg2Rad, pitch * Rotations.Deg2Rad, roll * Rotations.Deg2Rad);

        // A quaternion and its negation are the same rotation, so only the size of the dot product
        // counts here.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 1f - 1e-6f, $"expected {expected}, got {q}");
        // Comparing W also settles the sign that the check above lets through, except where W is
        // close to zero, as at a roll of 180 degrees.
        Assert.Equal(expected.W, q.W, 1e-6f);
    }

    // Angles a game turns by, the quadrant edges where the reduction changes branch, and far and tiny ones.
    public static TheoryData<float> Angles => new()
    {
        0f, -0f, 1e-30f, 1e-7f, 0.5f, -0.5f, MathF.PI / 4f, MathF.PI / 2f, -MathF.PI / 2f, 2.35619449f, MathF.PI, -MathF.PI,
        4.71238898f, 2f * MathF.PI, 10f, -33.3f, 100f, 1234.5678f, -98765.4f, 3e6f,
    };

    // Floats between the two, counted across zero (where -0 and +0 are one apart).
    private static long Ulps(float expected, float actual)
    {
        // Maps a float to an integer so that neighbouring floats get neighbouring integers. The
        // bits of negative floats grow as the value falls, so they are mirrored: +0 gives 0, -0
        // gives -1 and the next float below gives -2. Long arithmetic keeps the difference between
        // far apart values from overflowing.
        static long Ordered(float f)
        {
            long bits = BitConverter.SingleToInt32Bits(f);
            return bits < 0 ? int.MinValue - bits - 1 : bits;
        }
        return Math.Abs(Ordered(expected) - Ordered(actual));
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Sine_cosine_and_tangent_are_within_a_rounding_of_the_exact_value(float radians)
    {
        // The double library's value rounded to float is the float nearest the exact one but for a hair.
        Assert.InRange(Ulps((float)Math.Sin(radians), ScalarMath.Sin(radians)), 0L, 1L);
        // Near a zero of the function this is a strict test: the float closest to half of pi is
        // not exactly half of pi, so its cosine is about -4.4e-8 and has to be right to the last
        // place.
        Assert.InRange(Ulps((float)Math.Cos(radians), ScalarMath.Cos(radians)), 0L, 1L);
        float tan = (float)Math.Tan(radians);
        // Tangent is allowed two floats of error, where sine and cosine are allowed one.
        Assert.True(Ulps(tan, ScalarMath.Tan(radians)) <= 2, $"tan {radians}: {tan} against {ScalarMath.Tan(radians)}");
        // The combined call must return the same values as the separate ones, not merely close
        // ones.
        Assert.Equal((ScalarMath.Sin(radians), ScalarMath.Cos(radians)), ScalarMath.SinCos(radians));
    }

    /// <summary>
    /// Each pair is y first, then x, as Atan2 takes them.
    /// </summary>
    public static TheoryData<float, float> Points => new()
    {
        { 0f, 1f }, { 1f, 0f }, { 0f, -1f }, { -1f, 0f }, { 1f, 1f }, { -1f, -1f }, { 0.41421357f, 1f }, { 1f, 0.41421357f },
        { -3f, 4f }, { 4f, -3f }, { 1e-20f, 1f }, { 1f, 1e-20f }, { 123456f, -0.001f }, { -0.001f, -123456f }, { 0.7f, -0.2f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Arc_tangents_are_within_a_rounding_of_the_exact_value(float y, float x)
    {
        Assert.InRange(Ulps((float)Math.Atan2(y, x), ScalarMath.Atan2(y, x)), 0L, 1L);
        // Both sides receive the same float quotient, so the rounding of the division does not
        // count as error. Where x is 0 the quotient is infinite, and the result must be a quarter
        // turn with the sign of y.
        Assert.InRange(Ulps((float)Math.Atan(y / x), ScalarMath.Atan(y / x)), 0L, 1L);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-0.70710677f)]
    [InlineData(0.99999f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(1e-8f)]
    public void Arc_sines_and_cosines_are_within_a_rounding_of_the_exact_value(float x)
    {
        Assert.InRange(Ulps((float)Math.Asin(x), ScalarMath.Asin(x)), 0L, 1L);
        // At x = 1 the exact arc cosine is 0, so the limit accepts only zero or a float next to
        // it.
        Assert.InRange(Ulps((float)Math.Acos(x), ScalarMath.Acos(x)), 0L, 1L);
    }

    // The signs of zeros pick the side of the axis, so the rows are told apart by name.
    public static TheoryData<string, float, float, float> Edges => new()
    {
        { "+0, +0", 0f, 0f, 0f },
        { "-0, +0", -0f, 0f, -0f },
        { "+0, -0", 0f, -0f, MathF.PI },
        { "-0, -0", -0f, -0f, -MathF.PI },
        { "inf, 1", float.PositiveInfinity, 1f, MathF.PI / 2f },
        { "1, -inf", 1f, float.NegativeInfinity, MathF.PI },
        { "-inf, inf", float.NegativeInfinity, float.PositiveInfinity, -MathF.PI / 4f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Arc_tangents_of_zeros_and_infinities_keep_the_c_library_quadrants(string point, float y, float x, float expected)
    {
        // The name only labels the row in the test results and plays no part in the calculation.
        Assert.False(string.IsNullOrEmpty(point));
        // Bits are compared because an ordinary float comparison takes 0 and -0 as equal, and the
        // sign of zero is what several rows are about.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(ScalarMath.Atan2(y, x)));
        // The platform's own function must give the same bits, which also confirms the expected
        // values written in the table.
        Assert.Equal(BitConverter.SingleToInt32Bits(MathF.Atan2(y, x)), BitConverter.SingleToInt32Bits(ScalarMath.Atan2(y, x)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1.0000001f)]
    public void Angles_outside_the_domain_give_nan(float x)
    {
        Assert.True(float.IsNaN(ScalarMath.Asin(x)) && float.IsNaN(ScalarMath.Acos(x)));
        // A finite value just above 1 is outside the domain of the arc functions only; its sine
        // and cosine are ordinary numbers, so it is left out here.
        if (!float.IsFinite(x)) Assert.True(float.IsNaN(ScalarMath.Sin(x)) && float.IsNaN(ScalarMath.Cos(x)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Slerp_follows_system_numerics_and_takes_the_shorter_arc(float t)
    {
        var a = Rotations.Euler(10f, 20f, 30f);
        // The targets are a plain rotation, its negation, which is the same rotation reached the
        // long way unless the sign is flipped, the start itself, and one so close that the angle
        // between them is nearly zero.
        foreach (var b in new[] { Rotations.Euler(80f, -40f, 5f), -Rotations.Euler(80f, -40f, 5f), a, Rotations.Euler(10f, 20f, 30.00001f) })
        {
            var expected = Quaternion.Slerp(a, b, t);
            var q = ScalarMath.Slerp(a, b, t);
            // The components are compared directly, so a result with all its signs reversed fails
            // even though it would turn the same way.
            Assert.True(MathF.Abs(expected.X - q.X) + MathF.Abs(expected.Y - q.Y) + MathF.Abs(expected.Z - q.Z) + MathF.Abs(expected.W - q.W) < 1e-5f,
                $"t {t} to {b}: expected {expected}, got {q}");
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -45f)]
    [InlineData(0.6f, 0f, 0.8f, 200f)]
    public void An_axis_and_an_angle_turn_as_system_numerics_turns(float x, float y, float z, float degrees)
    {
        // The axis must have length 1, as the library function assumes; 0.6 and 0.8 do, since 0.36
        // + 0.64 = 1.
        var axis = new Vector3(x, y, z);
        var expected = Quaternion.CreateFromAxisAngle(axis, degrees * Rotations.Deg2Rad);

        var q = ScalarMath.AxisAngle(axis, degrees * Rotations.Deg2Rad);

        // The dot product is taken with its sign, so the result must match the library's sign as
        // well as its rotation.
        Assert.True(Quaternion.Dot(expected, q) > 1f - 1e-6f, $"expected {expected}, got {q}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.0166f)]
    [InlineData(-0.35f)]
    [InlineData(10.5f)]
    [InlineData(-20f)]
    [InlineData(88f)]
    [InlineData(-87f)]
    [InlineData(-100f)]
    public void Exponentials_are_within_a_rounding_of_the_exact_value(float x)
    {
        // The rows reach towards both ends of the float range: at -100 the result is about
        // 3.7e-44, a subnormal with few bits left.
        Assert.InRange(Ulps((float)Math.Exp(x), ScalarMath.Exp(x)), 0L, 1L);
        // Powers of 2 are compared for exponents from -126 to 127, where the result is a normal
        // float.
        if (x <= 127f && x >= -126f) Assert.InRange(Ulps((float)Math.Pow(2, x), ScalarMath.Exp2(x)), 0L, 1L);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0.5625f)]
    [InlineData(1.4142135f)]
    [InlineData(1.4142137f)]
    [InlineData(0.70710677f)]
    [InlineData(3f)]
    [InlineData(1e-30f)]
    [InlineData(1e-44f)]
    [InlineData(3e38f)]
    public void Base_2_logarithms_are_within_a_rounding_of_the_exact_value_and_exact_at_powers_of_2(float x)
    {
        Assert.InRange(Ulps((float)Math.Log2(x), ScalarMath.Log2(x)), 0L, 1L);
        // Powers of 2 get no tolerance: 0.5 must give exactly -1 and 2 exactly 1.
        if (float.IsPow2(x)) Assert.Equal(Math.ILogB(x), ScalarMath.Log2(x));
    }

    [Theory]
    [InlineData(200f, float.PositiveInfinity)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, float.NaN)]
    public void Exponentials_overflow_and_underflow_as_floats_do(float x, float expected)
    {
        // Both functions share the rows because 200 is out of range for either: even 2^200 is
        // above the largest float, and 2^-200 is below the smallest subnormal. The NaN row works
        // because Assert.Equal treats two NaNs as equal.
        Assert.Equal(expected, ScalarMath.Exp(x));
        Assert.Equal(expected, ScalarMath.Exp2(x));
    }

    [Theory]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(-1f, float.NaN)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    public void Logarithms_of_the_domain_edges_are_the_c_library_ones(float x, float expected)
    {
        Assert.Equal(expected, ScalarMath.Log2(x));
        // The expected values in the rows are checked against the platform's function too, so a
        // wrong row cannot pass unnoticed.
        Assert.Equal(MathF.Log2(x), ScalarMath.Log2(x));
    }
}
