namespace SpireCrowd.Platform;

/// <summary>Frame time and clocks of the current runtime. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.time;

    /// <summary>Scaled seconds of this frame (the frame's real length clamped to <see cref="maximumDeltaTime"/>, times the scale).</summary>
    public static float deltaTime => S.deltaTime;

    public static float unscaledDeltaTime => S.unscaledDeltaTime;

    /// <summary>Scaled game time since start-up at the start of this frame.</summary>
    public static float time => S.time;

    public static float unscaledTime => S.unscaledTime;

    public static float realtimeSinceStartup => S.realtimeSinceStartup;

    public static int frameCount => S.frameCount;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = MathF.Max(0f, value);
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = MathF.Max(0.0001f, value);
    }

    /// <summary>Fixed physics step length.</summary>
    public static float fixedDeltaTime => PhysicsSystem.FixedStep;
}
