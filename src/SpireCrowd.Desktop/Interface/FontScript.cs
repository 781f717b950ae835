namespace SpireCrowd.Desktop;

/// <summary>The writing systems the interface draws from different fonts.</summary>
public enum FontScript
{
    Latin,
    Hangul,
    Kana,
    Han,
}
