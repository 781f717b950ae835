using System.Globalization;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// The size the window manager granted the window, said beside a screenshot: a manager's border or panel may squeeze
/// the size asked for, and what was drawn must be read against what was granted.
/// </summary>
public static class WindowGrant
{
    public const string Prefix = "window: granted ";

    public static string Line() => Line(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public static string Line(int width, int height) => string.Format(CultureInfo.InvariantCulture, "{0}{1}x{2}", Prefix, width, height);

    /// <summary>The last granted size said in <paramref name="output"/>, or null.</summary>
    public static (int width, int height)? Read(string output)
    {
        int at = output.LastIndexOf(Prefix, StringComparison.Ordinal);
        if (at < 0) return null;
        int start = at + Prefix.Length, end = start;
        while (end < output.Length && (char.IsAsciiDigit(output[end]) || output[end] == 'x')) end++;
        var parts = output[start..end].Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h)
            ? (w, h)
            : null;
    }
}
