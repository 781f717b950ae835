/*
 * Advance turns one real frame length into the clocks: real time takes it whole, unscaled time
 * takes it clamped, and game time takes the clamped value times timeScale.
 */
namespace SpireCrowd.Platform;

internal sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float time;
    public float unscaledTime;
    public float realtimeSinceStartup;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public int targetFrameRate = -1;

    public void Advance(float frameSeconds)
    {
        if (frameSeconds < 0f || float.IsNaN(frameSeconds)) frameSeconds = 0f;
        realtimeSinceStartup += frameSeconds;
        // With the default limit of 1/3, a 2 s stall adds 2 to realtimeSinceStartup but 0.333 to
        // unscaledTime.
        unscaledDeltaTime = MathF.Min(frameSeconds, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
    }
}
