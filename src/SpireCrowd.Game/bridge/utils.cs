namespace SpireCrowd.Game;

// The whole game calls this helper by its lower-case name.
#pragma warning disable CS8981

/// <summary>Small helpers of the bridge.</summary>
public static class utils
{
    /// <summary>Replaces the wall clock (Unix seconds): tests, and a replay that plays a recorded run's clock.</summary>
    public static Func<long>? clock;

    /// <summary>The current UTC time in whole seconds since 1970-01-01.</summary>
#pragma warning disable RS0030 // the game's one wall clock: a recording notes it each frame and a replay plays it back
    public static long CurrentSeconds() => clock is { } c ? c() : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
#pragma warning restore RS0030

    /// <summary>How far a panel's top edge moves down on tall screens (width over height at most 0.5), where a notch may sit.</summary>
    public static float OffsetIphoneX() => (float)Screen.width / Screen.height <= 0.5f ? 36f : 0f;

    internal static void ResetForTests() => clock = null;
}
#pragma warning restore CS8981
