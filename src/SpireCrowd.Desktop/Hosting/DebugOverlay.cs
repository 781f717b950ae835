/*
 * Paints a diagnostics panel from the counters its caller passes in, and nothing while visible is
 * false. Draw composes each line with Writer, Wrapped splits it at the break points Fitting finds,
 * and the top of the next line is handed on from call to call. The same lines run through twice,
 * so the backdrop's height is known before text is painted over it.
 */
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>F3's panel: frame time, what the renderer drew, and the latest analytics events.</summary>
public sealed class DebugOverlay(FontLibrary fonts)
{
    /// <summary>
    /// Shared by the status lines: each new Writer starts again at index 0, so a line's Text must
    /// be used before the next Writer is filled.
    /// </summary>
    private readonly char[] buffer = new char[160];

    public bool visible;

    public void Draw(FrameStats stats, float fps, WorldRenderer world, InterfaceRenderer ui, DesktopNativeHost host, GamepadHaptics haptics, bool audio)
    {
        if (!visible) return;
        var face = fonts.Pick(needsCjk: false, bold: false);
        const float Size = 15f;
        float line = Size * 1.3f;
        // As wide as the window allows; a line longer than that wraps instead of being cut.
        float width = MathF.Max(60f, Raylib.GetScreenWidth() - 24f);
        var events = host.events.recentLines;
        for (int pass = 0; pass < 2; pass++)
        {
            bool draw = pass == 1;
            float y = 12f;
            var w = new Writer(buffer).Add("frame ").Add(stats.average, "0.00").Add(" ms work avg, ").Add(stats.worst, "0.0").Add(" ms worst, ").Add((int)MathF.Round(fps)).Add(" fps");
            y = Wrapped(face, w.Text, y, Size, line, width, Color.White, draw);
            w = new Writer(buffer).Add("world: ").Add(world.drawnRoles).Add(" roles, ").Add(world.bakedVertices / 1000).Add("k baked + ").Add(world.streamedVertices / 1000).Add("k streamed verts, ").Add(world.drawCalls).Add(" draws");
            y = Wrapped(face, w.Text, y, Size, line, width, Color.White, draw);
            w = new Writer(buffer).Add("ui: ").Add(ui.drawnGraphics).Add(" graphics; audio ").Add(audio ? "on" : "silent").Add("; haptic taps ").Add(haptics.taps);
            y = Wrapped(face, w.Text, y, Size, line, width, Color.White, draw);
            y = Wrapped(face, "events.log:", y, Size, line, width, new Color(255, 210, 120, 255), draw);
            foreach (var e in events) y = Wrapped(face, e, y, Size - 2f, line, width, new Color(200, 210, 255, 255), draw);
            // Painted at the end of the measuring pass, so it lies beneath the text. Starting at 6
            // with height y, it ends 6 pixels below the last line.
            if (!draw) Raylib.DrawRectangle(6, 6, (int)(width + 12f), (int)y, new Color(10, 12, 28, 190));
        }
    }

    /// <summary>Draws (or only measures) a text as lines no wider than <paramref name="width"/>; returns the next line's top.</summary>
    private static float Wrapped(FontFace face, ReadOnlySpan<char> text, float y, float size, float line, float width, Color color, bool draw)
    {
        // The body runs once even for empty text, which therefore still takes up a line. Fitting
        // returns at least 1 for non-empty text, so the loop ends.
        do
        {
            int n = Fitting(face, text, size, width);
            if (draw) OverlayText.Draw(face, text[..n], 12f, y, size, color, halo: false);
            text = text[n..];
            y += line;
        }
        while (!text.IsEmpty);
        return y;
    }

    /// <summary>How many characters from the start fit the width, breaking after a space where one is near (at least one).</summary>
    internal static int Fitting(FontFace face, ReadOnlySpan<char> text, float size, float width)
    {
        float scale = size / face.baseSize, x = 0f;
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            x += TextCache.Advance(face, text[i]) * scale;
            // A space counts only in the second half of the line: overflowing at i = 20, a space
            // at 14 gives 15 characters, while one at 8 is ignored and the word is cut at 20.
            if (x > width && i > 0) return lastSpace > i / 2 ? lastSpace + 1 : i;
            if (text[i] == ' ') lastSpace = i;
        }
        return text.Length;
    }

    private ref struct Writer(Span<char> target)
    {
        private readonly Span<char> buf = target;
        private int n;

        public readonly ReadOnlySpan<char> Text => buf[..n];

        /// <summary>
        /// Returns a copy of the struct, so only the end result of a chain knows the full length.
        /// Text that doesn't fit is cut.
        /// </summary>
        public Writer Add(ReadOnlySpan<char> s)
        {
            int k = Math.Min(s.Length, buf.Length - n);
            s[..k].CopyTo(buf[n..]);
            n += k;
            return this;
        }

        public Writer Add(int v)
        {
            // A number that doesn't fit is left out whole, since n then stays put.
            if (v.TryFormat(buf[n..], out int written, default, System.Globalization.CultureInfo.InvariantCulture)) n += written;
            return this;
        }

        public Writer Add(float v, string format)
        {
            if (v.TryFormat(buf[n..], out int written, format, System.Globalization.CultureInfo.InvariantCulture)) n += written;
            return this;
        }
    }
}
