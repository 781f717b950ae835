/*
 * Checks rotations and the parent-child pose maths against results worked out by hand. Angles are
 * in degrees, y is up and z is forward; vectors are compared by distance and rotations by the
 * angle between them, to allow for float rounding. The objects are made directly and no frame is
 * ever stepped, so poses must be right as soon as they're read after a write.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void EulerTurnsZThenXThenY()
    {
        // (-90, y, 0) stands a z-up model upright, then turns it about the vertical by y.
        var q = Rotations.Euler(-90, 90, 0);
        // The x turn of -90 takes +z to +y, and the turn about y leaves it there. On the next line
        // +x is untouched by the x turn and then swung to -z by the yaw.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
        // yaw 90 turns forward (+z) to the right (+x)
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        // pitch 90 tilts forward downward
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
    }

    [Fact]
    public void WithAMinus90TiltAZTurnActsAboutTheVerticalLikeAYTurn()
    {
        // The z turn comes first, about the model's own z, which the tilt then stands up as the vertical.
        Assert.True(Rotations.Angle(Rotations.Euler(-90, 30, 0), Rotations.Euler(-90, 0, 30)) < 0.01f);
        // With the opposite sign the two are 60 degrees apart, which shows that the check above
        // can tell directions apart.
        Assert.True(Rotations.Angle(Rotations.Euler(-90, 30, 0), Rotations.Euler(-90, 0, -30)) > 1f);
    }

    /// <summary>
    /// At an x of 90 or -90 the y and z turns act about the same axis, so many angle triples give
    /// one rotation. The test therefore compares the rotations and not the angles. Inputs of -10,
    /// 370 and 359.5 try the wrap into the range.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(-90, 137, 0)]
    [InlineData(-90, 0, 250)]
    [InlineData(90, 45, 0)]
    [InlineData(30, 200, 10)]
    [InlineData(0, -10, 0)]
    [InlineData(0, 370, 0)]
    [InlineData(10, 0, 359.5f)]
    public void EulerReadBackIsInRangeAndReproducesTheRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        // The upper limit lies just under 360, so a full turn has to read back as 0.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.05f, $"read back {e} turns differently");
    }

    [Fact]
    public void YawReadsBackAsWritten()
    {
        var go = new GameObject("r");
        go.transform.eulerAngles = new Vector3(0, -10, 0);
        Assert.Equal(350f, go.transform.eulerAngles.Y, 3);
        Assert.Equal(0f, go.transform.eulerAngles.X, 3);
    }

    [Fact]
    public void ChildFollowsParentAndSetParentKeepsWorldPoseOnlyWhenAsked()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // forward of a parent turned 90 about y is +x, and the parent scale doubles the offset
        AssertNear(new Vector3(12, 0, 0), child.transform.position);

        var other = new GameObject("o");
        other.transform.position = new Vector3(1, 2, 3);
        other.transform.SetParent(parent.transform, true);
        AssertNear(new Vector3(1, 2, 3), other.transform.position);
        // Keeping the world size of 1 under a parent scaled by 2 means the local scale must have
        // become 0.5.
        AssertNear(Vector3.One, other.transform.lossyScale);

        parent.transform.position = new Vector3(0, 5, 0);
        // Only the parent moved, so the child keeps its offset of 2 along x: 0 + 2 and a height of
        // 5.
        AssertNear(new Vector3(2, 5, 0), child.transform.position);
    }

    /// <summary>
    /// Measures the angle between the two and not their components, because a quaternion and its
    /// negation are the same turn.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual)
    {
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}");
    }

    [Fact]
    public void UnderATurnedParentTheWorldRotationIsTheParentsTurnAfterTheChilds()
    {
        var parent = new GameObject("p");
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localEulerAngles = new Vector3(90, 0, 0);

        // Pitched down first, then yawed: forward ends straight down, up ends along the parent's forward (+x).
        AssertSameTurn(parent.transform.rotation * child.transform.localRotation, child.transform.rotation);
        AssertNear(-Vector3.UnitY, child.transform.forward);
        AssertNear(Vector3.UnitX, child.transform.up);
        // The rotation agrees with the matrix the renderer draws with.
        var m = child.transform.localToWorldMatrix;
        // With row vectors the third row is where the matrix sends +z. Normalizing removes scale
        // and leaves the direction.
        AssertNear(Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33)), child.transform.forward);

        // Writing the world rotation stores what reads back, whatever the parent's turn.
        var q = Rotations.Euler(20, 200, 30);
        child.transform.rotation = q;
        AssertSameTurn(q, child.transform.rotation);
        // The world rotation is parent * local, so the stored local one must be the parent's
        // inverse times the world one. The order matters, since the two turns are about different
        // axes.
        AssertSameTurn(Quaternion.Inverse(parent.transform.rotation) * q, child.transform.localRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldRotationWhenAsked(bool worldStays)
    {
        var from = new GameObject("from");
        from.transform.eulerAngles = new Vector3(0, 0, 45);
        var to = new GameObject("to");
        to.transform.eulerAngles = new Vector3(30, 90, 0);
        var go = new GameObject("moved");
        go.transform.SetParent(from.transform, false);
        go.transform.localEulerAngles = new Vector3(10, 60, 0);
        // Both rotations are noted before any move. Either the world one or the local one must
        // survive the change of parent, and the three objects are turned about different axes so
        // that a wrong order of multiplication can't cancel out.
        var world = go.transform.rotation;
        var local = go.transform.localRotation;

        go.transform.SetParent(to.transform, worldStays);
        if (worldStays) AssertSameTurn(world, go.transform.rotation);
        else AssertSameTurn(local, go.transform.localRotation);

        go.transform.SetParent(null, worldStays);
        if (worldStays) AssertSameTurn(world, go.transform.rotation);
        else AssertSameTurn(local, go.transform.rotation);
    }

    [Fact]
    public void PointAndDirectionConversionsInvertEachOther()
    {
        var go = new GameObject("t");
        go.transform.position = new Vector3(3, 1, -2);
        go.transform.eulerAngles = new Vector3(20, 70, 5);
        go.transform.localScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -1, 4);
        AssertNear(p, go.transform.InverseTransformPoint(go.transform.TransformPoint(p)), 1e-3f);
        AssertNear(p, go.transform.InverseTransformDirection(go.transform.TransformDirection(p)), 1e-3f);
        // The object has a z scale of 3, so this agrees only if directions are handled with the
        // same scaling as forward.
        AssertNear(go.transform.forward, go.transform.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetAndRotateTurnsAboutLocalAxes()
    {
        var go = new GameObject("l");
        go.transform.position = new Vector3(1, 0, 1);
        go.transform.LookAt(new Vector3(1, 0, 10));
        AssertNear(Vector3.UnitZ, go.transform.forward);
        // The target lies at (-6, 0, 0) from the object, so forward is -x. As a yaw of 90 means
        // +x, this one reads 270.
        go.transform.LookAt(new Vector3(-5, 0, 1));
        AssertNear(-Vector3.UnitX, go.transform.forward);
        Assert.Equal(270f, go.transform.eulerAngles.Y, 2);

        go.transform.rotation = Quaternion.Identity;
        go.transform.Rotate(0, 90, 0);
        go.transform.Rotate(90, 0, 0);
        // the x turn is about the already turned local x axis (world -z), tilting forward (+x) down
        AssertNear(-Vector3.UnitY, go.transform.forward);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        // Allowing it would close a loop, a under b under a, and a walk up the parents would never
        // end.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
