using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// The pause menu drawn by the window over a stopped run: a title and three buttons (resume, settings, quit), with the
/// table's texts in the game's language. Keyboard focus moves over its buttons like over the game's.
/// </summary>
public sealed class PauseMenu(FontLibrary fonts)
{
    public enum Item
    {
        Resume,
        Settings,
        Quit,
    }

    private readonly NavTarget[] targets = new NavTarget[3];
    private string title = "PAUSED";
    private readonly string[] labels = ["RESUME", "SETTINGS", "QUIT"];
    private bool textsRead;

    public int focus { get; set; }

    public IReadOnlyList<NavTarget> Targets(int width, int height)
    {
        float unit = Unit(width, height);
        var size = new Vector2(380f, 110f) * unit;
        for (int i = 0; i < 3; i++)
            targets[i] = new NavTarget(new Vector2(width * 0.5f, height * 0.5f + (i * 135f - 60f) * unit), size, i == 0 ? NavRole.Main : NavRole.Other);
        return targets;
    }

    /// <summary>The item under a press (window pixels, y down), if any.</summary>
    public Item? Hit(Vector2 pointer, int width, int height)
    {
        var t = Targets(width, height);
        for (int i = 0; i < t.Count; i++)
        {
            var d = Vector2.Abs(pointer - t[i].centre);
            if (d.X <= t[i].size.X * 0.5f && d.Y <= t[i].size.Y * 0.5f) return (Item)i;
        }
        return null;
    }

    public void Draw(int width, int height)
    {
        if (!textsRead)
        {
            // The table is loaded by the game's start-up; read once the menu is first shown.
            title = GameCalls.Text("txtPaused", title);
            labels[0] = GameCalls.Text("txtResume", labels[0]);
            labels[1] = GameCalls.Text("txtSettings", labels[1]);
            labels[2] = GameCalls.Text("txtQuit", labels[2]);
            textsRead = true;
        }
        float unit = Unit(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 30, 170));
        var card = new Rectangle(width * 0.5f - 230f * unit, height * 0.5f - 250f * unit, 460f * unit, 530f * unit);
        Raylib.DrawRectangleRounded(card, 0.12f, 8, new Color(250, 246, 236, 255));
        OverlayScriptText.DrawCentered(fonts, title, new Vector2(width * 0.5f, card.Y + 70f * unit), 48f * unit, new Color(60, 50, 80, 255), bold: true);
        var t = Targets(width, height);
        for (int i = 0; i < t.Count; i++)
        {
            var r = new Rectangle(t[i].centre.X - t[i].size.X * 0.5f, t[i].centre.Y - t[i].size.Y * 0.5f, t[i].size.X, t[i].size.Y);
            var fill = i == 0 ? new Color(72, 190, 90, 255) : i == 1 ? new Color(70, 140, 230, 255) : new Color(235, 120, 70, 255);
            Raylib.DrawRectangleRounded(r, 0.4f, 8, fill);
            OverlayScriptText.DrawCentered(fonts, labels[i], t[i].centre + new Vector2(0f, 4f * unit), 40f * unit, Color.White, bold: true);
            if (i == focus) FocusRing.Draw(t[i].centre, t[i].size, unit);
        }
    }

    private static float Unit(int width, int height) => MathF.Min(width, height * 0.5625f) / 540f;
}
