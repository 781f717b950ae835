/*
 * Checks that the two ways of projecting a point agree: the camera's own screen conversion and the
 * view and projection matrices used for drawing. A helper repeats the graphics pipeline's
 * arithmetic on the matrices, and the tests compare its result with the camera's answer for
 * several poses, for the screen axes and for the depth range. Further tests undo the projection
 * and follow the choice of the main camera as cameras are disabled, deactivated and destroyed.
 * Screen size is static state, so the pixel values written into the tests rely on the 1080 by 1920
 * start size unless a test sets its own.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string name = "camera")
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        return cam;
    }

    /// <summary>What OpenGL does with the matrices: clip space, divide by w, viewport (0, 0, width, height).</summary>
    private static Vector3 ThroughMatrices(Camera cam, Vector3 world, out float ndcDepth)
    {
        // Vector4.Transform multiplies a row vector by the matrix, so the view matrix must stand
        // on the left to be applied first.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        ndcDepth = ndc.Z;
        // Normalised coordinates run from -1 to 1, so 0 on a 1280 wide screen becomes 640. The
        // third value is clip W, the distance along the view axis, which makes it comparable with
        // the Z of WorldToScreenPoint.
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.width, (ndc.Y + 1f) * 0.5f * Screen.height, clip.W);
    }

    public static TheoryData<string, Vector3, Vector3, float, Vector3> Views => new()
    {
        { "at the origin", Vector3.Zero, Vector3.Zero, 60f, new(3, -2, 20) },
        { "above, looking down the tower", new(0, 12, -18), new(30, 0, 0), 60f, new(-4, 5, 6) },
        { "turned and rolled", new(5, 3, 2), new(10, 135, 20), 45f, new(10, 2, -4) },
        { "wide, looking back", new(0, 0, 10), new(0, 180, 0), 90f, new(2, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WhatTheMatricesDrawLandsWhereWorldToScreenPointSays(string view, Vector3 position, Vector3 euler, float fov, Vector3 world)
    {
        // The label only tells the cases apart in the test output.
        _ = view;
        // A landscape size makes the aspect ratio differ from the portrait default, and it is set
        // before the camera exists.
        Screen.SetResolution(1280, 720);
        var cam = MakeCamera(position, euler, fov);

        var expected = cam.WorldToScreenPoint(world);
        var drawn = ThroughMatrices(cam, world, out float depth);

        // These three checks guard the sample data: a point behind the camera or off the screen
        // would make the comparison below say little.
        Assert.True(expected.Z > cam.nearClipPlane, "the sample point should be in front of the camera");
        Assert.InRange(expected.X, 0f, Screen.width);
        Assert.InRange(expected.Y, 0f, Screen.height);
        Assert.Equal(expected.X, drawn.X, 2);
        Assert.Equal(expected.Y, drawn.Y, 2);
        Assert.Equal(expected.Z, drawn.Z, 3);
        Assert.InRange(depth, -1f, 1f);
    }

    [Fact]
    public void ScreenAxesFollowTheLeftHandedWorld()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Half the height seen at distance 10 with a 60 degree vertical field of view: 10 *
        // tan(30°), about 5.77. A point that high must land on the top edge, at y = 1920, and the
        // same length times the aspect ratio on the right edge, at x = 1080.
        float half = 10f * MathF.Tan(30f * Rotations.Deg2Rad);

        AssertScreen(new Vector3(540, 960, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        AssertScreen(new Vector3(540, 1920, 10), cam.WorldToScreenPoint(new Vector3(0, half, 10)));
        AssertScreen(new Vector3(1080, 960, 10), cam.WorldToScreenPoint(new Vector3(half * cam.aspect, 0, 10)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);

        // Turned to look along +x, the camera's right is world -z.
        cam.transform.eulerAngles = new Vector3(0, 90, 0);
        AssertScreen(new Vector3(540, 960, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -1)).X > 540f);
        Assert.True(ThroughMatrices(cam, new Vector3(10, 0, -1), out _).X > 540f);
    }

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlane()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 45, 0));
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        // The sample points lie exactly on the clip planes, measured along the camera's forward
        // axis, so the pose must cancel out for the depths to come out as -1 and 1.
        ThroughMatrices(cam, cam.transform.position + cam.transform.forward * 0.5f, out float near);
        ThroughMatrices(cam, cam.transform.position + cam.transform.forward * 200f, out float far);
        Assert.Equal(-1f, near, 3);
        Assert.Equal(1f, far, 3);
    }

    [Fact]
    public void ScreenToWorldPointAndRaysUndoTheProjection()
    {
        var cam = MakeCamera(new Vector3(0, 12, -18), new Vector3(30, 20, 0));
        var world = new Vector3(-3, 4, 7);
        var screen = cam.WorldToScreenPoint(world);
        // The Z of the screen point carries the distance from the camera; without it the way back
        // to a single world point would be undetermined.
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);

        var ray = cam.ScreenPointToRay(screen);
        // A dot product near 1 between unit vectors means the ray passes through the world point.
        var toPoint = Vector3.Normalize(world - ray.origin);
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.99999f);
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, 3);
    }

    private static void AssertScreen(Vector3 expected, Vector3 actual)
    {
        // One tolerance covers pixels and depth together, since the distance is taken over all
        // three components.
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraOnAnActiveObjectMarkedMain()
    {
        Camera first = null!, second = null!, overlay = null!;
        host.Build(() =>
        {
            // The unmarked camera is made first, so creation order alone would pick it.
            overlay = MakeCamera(Vector3.Zero, Vector3.Zero, name: "overlay");
            overlay.isMain = false;
            first = MakeCamera(Vector3.Zero, Vector3.Zero, name: "first");
            second = MakeCamera(Vector3.Zero, Vector3.Zero, name: "second");
        });
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);
        // The second camera is still on an inactive object here, so destroying the first leaves no
        // candidate. The overlay remains in the list of all cameras because that list does not ask
        // for the main mark.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
        Assert.Equal([overlay], Camera.allCameras);
    }
}
