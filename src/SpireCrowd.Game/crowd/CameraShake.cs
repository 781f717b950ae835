namespace SpireCrowd.Game;

/// <summary>
/// A short shake of the picture when the crowd's leader is knocked off: the camera's view shifts by a fading wobble
/// and comes back to rest. Only the picture moves, so the follow and the battle framing steer as before, and the
/// wobble is a function of time alone, so it draws nothing from the game's seeded randomness.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Seconds a shake lasts.</summary>
    public const float Length = 0.35f;

    /// <summary>Largest shift at the start, in world units at the camera.</summary>
    public const float Strength = 0.18f;

    public Camera? cam;

    [NonSerialized] private float left;
    [NonSerialized] private float age;

    public bool shaking => left > 0f;

    public void Shake()
    {
        left = Length;
        age = 0f;
    }

    protected override void OnDisable()
    {
        left = 0f;
        if (cam) cam!.viewShift = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (!cam || left <= 0f) return;
        left -= Time.deltaTime;
        age += Time.deltaTime;
        if (left <= 0f)
        {
            cam!.viewShift = Vector2.Zero;
            return;
        }
        float fade = left / Length;
        float a = Strength * fade * fade;
        cam!.viewShift = new Vector2(a * MathF.Sin(age * 83f), a * 0.7f * MathF.Cos(age * 61f));
    }
}
