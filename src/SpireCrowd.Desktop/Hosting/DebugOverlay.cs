using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>F3's panel: frame time, what the renderer drew, and the latest analytics events.</summary>
public sealed class DebugOverlay(FontLibrary fonts)
{
    private readonly char[] buffer = new char[160];

    public bool visible;

    public void Draw(FrameStats stats, float fps, WorldRenderer world, InterfaceRenderer ui, DesktopNativeHost host, GamepadHaptics haptics, bool audio)
    {
        if (!visible) return;
        var face = fonts.Pick(needsCjk: false, bold: false);
        const float Size = 15f;
        float line = Size * 1.3f;
        int rows = 4 + host.events.recentLines.Count;
        Raylib.DrawRectangle(6, 6, 528, (int)(12 + line * rows), new Color(10, 12, 28, 190));
        float y = 12f;
        var w = new Writer(buffer).Add("frame ").Add(stats.average, "0.00").Add(" ms work avg, ").Add(stats.worst, "0.0").Add(" ms worst, ").Add((int)MathF.Round(fps)).Add(" fps");
        OverlayText.Draw(face, w.Text, 12, y, Size, Color.White, halo: false);
        y += line;
        w = new Writer(buffer).Add("world: ").Add(world.drawnRoles).Add(" roles, ").Add(world.bakedVertices / 1000).Add("k baked + ").Add(world.streamedVertices / 1000).Add("k streamed verts, ").Add(world.drawCalls).Add(" draws");
        OverlayText.Draw(face, w.Text, 12, y, Size, Color.White, halo: false);
        y += line;
        w = new Writer(buffer).Add("ui: ").Add(ui.drawnGraphics).Add(" graphics; audio ").Add(audio ? "on" : "silent").Add("; haptic taps ").Add(haptics.taps);
        OverlayText.Draw(face, w.Text, 12, y, Size, Color.White, halo: false);
        y += line;
        OverlayText.Draw(face, "events.log:", 12, y, Size, new Color(255, 210, 120, 255), halo: false);
        y += line;
        foreach (var e in host.events.recentLines)
        {
            OverlayText.Draw(face, e.Length > 70 ? e.AsSpan(0, 70) : e, 12, y, Size - 2f, new Color(200, 210, 255, 255), halo: false);
            y += line;
        }
    }

    private ref struct Writer(Span<char> target)
    {
        private readonly Span<char> buf = target;
        private int n;

        public readonly ReadOnlySpan<char> Text => buf[..n];

        public Writer Add(ReadOnlySpan<char> s)
        {
            int k = Math.Min(s.Length, buf.Length - n);
            s[..k].CopyTo(buf[n..]);
            n += k;
            return this;
        }

        public Writer Add(int v)
        {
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
