using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// A perspective camera looking along its transform's +z, with x right and y up (the world's left-handed frame).
/// <para>
/// <see cref="main"/> is the first camera, in the order cameras were enabled, that is enabled on an active object and has
/// <see cref="isMain"/> set. The flag starts set, so a scene with one camera needs nothing; clear it on any other camera.
/// </para>
/// <para>
/// For the renderer: <c>clip = v * ViewMatrix * ProjectionMatrix</c> (System.Numerics row vectors) gives OpenGL clip
/// coordinates (depth -1 at the near plane, +1 at the far plane), and with <c>glViewport(0, 0, Screen.width, Screen.height)</c>
/// a point lands on the pixel <see cref="WorldToScreenPoint"/> gives. Our view space and GL's clip space are both
/// left-handed (x right, y up, depth away), so nothing is mirrored in between; what does flip is relative to the
/// right-handed habits of GL code:
/// <list type="bullet">
/// <item>Do not build the view with a right-handed look-at (raylib's Camera3D / BeginMode3D): that shows world +x on the
/// left. If one is used anyway, scale the projection's x by -1 to mirror it back.</item>
/// <item>Triangles wound counter-clockwise seen from outside in a right-handed modelling frame (raylib's GenMesh*, most GL
/// samples) come out clockwise on screen here: cull front faces instead of back faces (<c>rlSetCullFace(RL_CULL_FACE_FRONT)</c>,
/// or <c>glFrontFace(GL_CW)</c>), or wind procedural meshes clockwise seen from outside.</item>
/// <item>raylib (and GL uniforms) take column-vector matrices: hand it <c>Matrix4x4.Transpose(...)</c> of these.</item>
/// </list>
/// </para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>What the renderer clears to where no sky is drawn.</summary>
    public Color4 backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Whether this camera may be <see cref="main"/>.</summary>
    public bool isMain = true;

    /// <summary>
    /// A shift of the picture in view units (x right, y up), applied after the transform: a shake moves what is drawn
    /// without moving the transform the game steers.
    /// </summary>
    public Vector2 viewShift;

    /// <summary>The first enabled camera on an active object with <see cref="isMain"/> set, or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = Runtime.Current.rendering.cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isMain && !c.isDestroyed) return c;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => Runtime.Current.rendering.cameras;

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => (float)Screen.width / Screen.height;

    protected internal override void OnEnable() => Runtime.Current.rendering.Add(this);

    protected internal override void OnDisable() => Runtime.Current.rendering.Remove(this);

    /// <summary>World to view space (x right, y up, z depth along the view); the transform's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var view = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
            if (viewShift != Vector2.Zero) view *= Matrix4x4.CreateTranslation(-viewShift.X, -viewShift.Y, 0f);
            return view;
        }
    }

    /// <summary>View space to OpenGL clip space; w is the view depth.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / ScalarMath.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
            float n = nearClipPlane, far = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + n) / (far - n), 1f,
                0f, 0f, -2f * far * n / (far - n), 0f);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Screen pixels (origin bottom left) of a world point; z is its depth along the camera's forward (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tanHalf = ScalarMath.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float nx = screen.X / Screen.width * 2f - 1f;
        float ny = screen.Y / Screen.height * 2f - 1f;
        var local = new Vector3(nx * tanHalf * aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    /// <summary>The ray from the camera through a screen pixel (z is ignored), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var onNear = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        var dir = Vector3.Normalize(onNear - transform.position);
        return new Ray(onNear, dir);
    }

    private Vector3 WorldToViewport(Vector3 world)
    {
        var t = transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
        float tanHalf = ScalarMath.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float depth = local.Z;
        // A point in the camera's plane has no projection; keep the result finite.
        float d = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float nx = local.X / (d * tanHalf * aspect);
        float ny = local.Y / (d * tanHalf);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, depth);
    }
}
