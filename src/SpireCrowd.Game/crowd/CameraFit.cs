namespace SpireCrowd.Game;

/// <summary>
/// Keeps the view made for a portrait phone on any screen shape: the vertical field of view stays as authored on
/// portrait and wider screens, and grows on narrower ones so the horizontal view never gets narrower than portrait's.
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>The authored vertical field of view, degrees.</summary>
    public float portraitFov = 55f;

    /// <summary>Width over height the view was authored for.</summary>
    public float portraitAspect = 1080f / 1920f;

    public Camera? cam;

    protected override void LateUpdate()
    {
        if (!cam) return;
        float fov = VerticalFov(portraitFov, portraitAspect, cam!.aspect);
        if (cam.fieldOfView != fov) cam.fieldOfView = fov;
    }

    /// <summary>The vertical field of view (degrees) that shows at least the authored one both ways on a screen of this aspect.</summary>
    public static float VerticalFov(float authoredFov, float authoredAspect, float aspect)
    {
        if (!(aspect > 0f) || aspect >= authoredAspect) return authoredFov;
        float half = ScalarMath.Tan(authoredFov * 0.5f * MathF.PI / 180f) * authoredAspect / aspect;
        return MathF.Min(150f, 2f * ScalarMath.Atan(half) * 180f / MathF.PI);
    }
}
