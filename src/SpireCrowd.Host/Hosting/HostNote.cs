namespace SpireCrowd.Desktop;

/// <summary>A short message the host shows over the game for a few seconds.</summary>
public sealed class HostNote(string text, float seconds)
{
    public string text { get; } = text;

    public float secondsLeft { get; internal set; } = seconds;

    public float totalSeconds { get; } = seconds;
}
