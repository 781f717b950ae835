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

    private static Matrix4x4 Numerics(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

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
        var rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * Rotations.Deg2Rad, euler.X * Rotations.Deg2Rad, euler.Z * Rotations.Deg2Rad);
        var parent = Numerics(new Vector3(-7f, 4f, 1f), Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2f), new Vector3(1.5f, 0.75f, 2f));

        var local = ScalarMath.TranslationRotationScale(position, rotation, scale);

        Near(Numerics(position, rotation, scale), local, 1e-6f);
        Near(Numerics(position, rotation, scale) * parent, ScalarMath.MultiplyAffine(local, parent), 1e-5f);
        var p = new Vector3(0.5f, -3f, 8f);
        Near(Vector3.Transform(p, local), ScalarMath.TransformPoint(p, local), 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_inverse_takes_a_point_back_where_it_was(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = ScalarMath.TranslationRotationScale(position, Rotations.Euler(euler), scale);

        Assert.True(ScalarMath.InvertAffine(m, out var inverse));

        Assert.True(Matrix4x4.Invert(m, out var expected));
        Near(expected, inverse, 1e-4f);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(-250f, 0.125f, 40f) })
            Near(p, ScalarMath.TransformPoint(ScalarMath.TransformPoint(p, m), inverse), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    public void A_transform_squashed_flat_has_no_inverse(float x, float y, float z)
    {
        var m = ScalarMath.TranslationRotationScale(new Vector3(1f, 2f, 3f), Rotations.Euler(10f, 20f, 30f), new Vector3(x, y, z));

        Assert.False(ScalarMath.InvertAffine(m, out var inverse));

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

        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 1f - 1e-6f, $"expected {expected}, got {q}");
        Assert.Equal(expected.W, q.W, 1e-6f);
    }
}
