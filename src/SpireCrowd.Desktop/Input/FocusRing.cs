using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>The keyboard focus: a bright rounded ring just outside the focused button, gently pulsing.</summary>
public static class FocusRing
{
    public static void Draw(Vector2 centre, Vector2 size, float unit)
    {
        float grow = (10f + 3f * MathF.Sin((float)Raylib.GetTime() * 6f)) * unit;
        var r = new Rectangle(centre.X - size.X * 0.5f - grow, centre.Y - size.Y * 0.5f - grow, size.X + 2f * grow, size.Y + 2f * grow);
        float thick = MathF.Max(3f, 7f * unit);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 8, thick + 2f, new Color(40, 30, 90, 200));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 8, thick, new Color(255, 230, 90, 255));
    }
}
