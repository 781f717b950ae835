namespace SpireCrowd.Desktop;

/// <summary>A rewarded video being "watched": a countdown the player can sit out or close early.</summary>
public sealed class StandInVideo(float seconds)
{
    public float totalSeconds { get; } = seconds;

    public float secondsLeft { get; internal set; } = seconds;

    /// <summary>0 at the start, 1 when it has run to the end.</summary>
    public float progress => totalSeconds > 0f ? 1f - secondsLeft / totalSeconds : 1f;
}
