using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// What the stand-in native host shows over the game: the rewarded video with its countdown and close button, the
/// interstitial card, the banner strip at the bottom and short notes. It also takes the pointer when it is over them.
/// </summary>
public sealed class HostOverlay(DesktopNativeHost host, FontLibrary fonts)
{
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private float clock;

    /// <summary>The banner's height in window pixels for a window of this size (a 320 x 50 strip, at most 8% of the height).</summary>
    public static float BannerHeight(int width, int height) => MathF.Round(MathF.Min(width * 50f / 320f, height * 0.08f));

    /// <summary>Handles the pointer (window pixels, y down); true when the overlay has it, so the game must not see it.</summary>
    public bool TakePointer(Vector2 pointer, bool pressed, int width, int height)
    {
        if (host.video is not null)
        {
            if (pressed && Vector2.Distance(pointer, CloseCentre(width)) <= CloseRadius(width) * 1.3f) host.CloseVideo();
            return true;
        }
        if (host.interstitialShown)
        {
            if (pressed && Vector2.Distance(pointer, CloseCentre(width)) <= CloseRadius(width) * 1.3f) host.CloseInterstitial();
            return true;
        }
        return host.bannerShown && pointer.Y >= height - BannerHeight(width, height);
    }

    public void Draw(int width, int height, float realSeconds)
    {
        clock += realSeconds;
        float unit = MathF.Min(width, height * 0.5625f) / 540f;
        if (host.video is { } video) DrawVideo(video, width, height, unit);
        else if (host.interstitialShown) DrawInterstitial(width, height, unit);
        else if (host.bannerShown) DrawBanner(width, height, unit);
        DrawNotes(width, height, unit);
    }

    /// <summary>A host text in the game's language, centred, each glyph in the face that has it (a CJK text's brackets and digits too).</summary>
    private void Centred(string key, Vector2 centre, float size, Color color, bool halo = true)
    {
        string text = HostTexts.Get(key);
        OverlayScriptText.DrawCentered(fonts, text, centre, size, color, bold: true, halo);
    }

    private void DrawVideo(StandInVideo video, int width, int height, float unit)
    {
        // Opaque: the game's panel behind must not show through the video.
        Raylib.DrawRectangle(0, 0, width, height, new Color(12, 14, 30, 255));
        // Drifting colour bands stand for the video picture.
        for (int i = 0; i < 6; i++)
        {
            // Above the title and below the caption, clear of the countdown.
            float y = i < 3 ? height * (0.05f + i * 0.045f) : height * (0.68f + (i - 3) * 0.045f);
            float x = (clock * 60f * (1 + i % 3) + i * 97f) % (width + 300f) - 300f;
            var c = (i % 3) switch { 0 => new Color(80, 160, 255, 60), 1 => new Color(255, 170, 60, 60), _ => new Color(140, 255, 170, 60) };
            Raylib.DrawRectangleRounded(new Rectangle(x, y, 300f * unit, 40f * unit), 0.5f, 8, c);
        }
        var centre = new Vector2(width * 0.5f, height * 0.45f);
        float r = 90f * unit;
        Raylib.DrawRing(centre, r - 12f * unit, r, 0f, 360f, 64, new Color(255, 255, 255, 40));
        Raylib.DrawRing(centre, r - 12f * unit, r, -90f, -90f + 360f * video.progress, 64, new Color(255, 204, 60, 255));
        int left = Math.Clamp((int)MathF.Ceiling(video.secondsLeft), 0, 9);
        OverlayText.DrawCentered(fonts.Pick(needsCjk: false, bold: true), Digits[left], centre, 96f * unit, Color.White);
        Centred(HostTexts.VideoTitle, new Vector2(width * 0.5f, height * 0.25f), 34f * unit, Color.White);
        Centred(HostTexts.VideoHint, new Vector2(width * 0.5f, height * 0.62f), 22f * unit, new Color(220, 225, 255, 255));
        Centred(HostTexts.VideoSource, new Vector2(width * 0.5f, height * 0.9f), 16f * unit, new Color(160, 165, 200, 255));
        DrawClose(width, unit);
    }

    private void DrawInterstitial(int width, int height, float unit)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 10, 24, 200));
        var card = new Rectangle(width * 0.1f, height * 0.22f, width * 0.8f, height * 0.5f);
        Raylib.DrawRectangleRounded(card, 0.12f, 12, new Color(255, 250, 240, 255));
        Raylib.DrawRectangleRounded(new Rectangle(card.X, card.Y, card.Width, card.Height * 0.45f), 0.2f, 12, new Color(90, 170, 255, 255));
        float cx = width * 0.5f;
        Centred(HostTexts.Ad, new Vector2(cx, card.Y + card.Height * 0.22f), 72f * unit, Color.White);
        Centred(HostTexts.InterstitialTitle, new Vector2(cx, card.Y + card.Height * 0.6f), 28f * unit, new Color(50, 45, 70, 255), halo: false);
        Centred(HostTexts.InterstitialHint, new Vector2(cx, card.Y + card.Height * 0.75f), 20f * unit, new Color(110, 105, 130, 255), halo: false);
        DrawClose(width, unit);
    }

    private void DrawBanner(int width, int height, float unit)
    {
        float h = BannerHeight(width, height);
        Raylib.DrawRectangle(0, (int)(height - h), width, (int)h, new Color(36, 40, 58, 235));
        Raylib.DrawRectangle(0, (int)(height - h), width, 2, new Color(255, 255, 255, 60));
        float pad = 10f * unit;
        string ad = HostTexts.Get(HostTexts.Ad);
        float adSize = h * 0.33f;
        var badge = new Rectangle(pad, height - h + h * 0.28f, OverlayScriptText.Measure(fonts, ad, adSize, bold: true) + 10f * unit, h * 0.44f);
        Raylib.DrawRectangleRounded(badge, 0.3f, 6, new Color(255, 196, 60, 255));
        OverlayScriptText.DrawCentered(fonts, ad, new Vector2(badge.X + badge.Width * 0.5f, badge.Y + badge.Height * 0.5f), adSize, new Color(40, 30, 10, 255), bold: true);
        Centred(HostTexts.Banner, new Vector2(width * 0.5f + 20f * unit, height - h * 0.5f), MathF.Min(20f * unit, h * 0.4f), new Color(230, 232, 245, 255));
    }

    private void DrawNotes(int width, int height, float unit)
    {
        var notes = host.activeNotes;
        // Low on the screen, above the banner: clear of the level bar, the crowd counter and the crowd.
        float bottom = height - (host.bannerShown ? BannerHeight(width, height) : 0f) - 16f * unit;
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            float fade = Math.Clamp(n.secondsLeft / 0.4f, 0f, 1f);
            float size = 20f * unit;
            float w = OverlayScriptText.Measure(fonts, n.text, size, bold: true) + 40f * unit;
            // A note wider than the window shrinks to fit it.
            if (w > width * 0.96f)
            {
                size *= width * 0.96f / w;
                w = width * 0.96f;
            }
            var rect = new Rectangle((width - w) * 0.5f, bottom - 44f * unit - i * 56f * unit, w, 44f * unit);
            Raylib.DrawRectangleRounded(rect, 0.5f, 10, new Color((byte)30, (byte)32, (byte)54, (byte)(220 * fade)));
            OverlayScriptText.DrawCentered(fonts, n.text, new Vector2(width * 0.5f, rect.Y + rect.Height * 0.5f), size, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * fade)), bold: true);
        }
    }

    private static Vector2 CloseCentre(int width) => new(width - CloseRadius(width) * 1.8f, CloseRadius(width) * 1.8f);

    private static float CloseRadius(int width) => MathF.Max(16f, width * 0.04f);

    private static void DrawClose(int width, float unit)
    {
        var c = CloseCentre(width);
        float r = CloseRadius(width);
        Raylib.DrawCircleV(c, r, new Color(255, 255, 255, 230));
        float k = r * 0.45f;
        float t = MathF.Max(2f, r * 0.16f);
        Raylib.DrawLineEx(c + new Vector2(-k, -k), c + new Vector2(k, k), t, new Color(40, 40, 60, 255));
        Raylib.DrawLineEx(c + new Vector2(-k, k), c + new Vector2(k, -k), t, new Color(40, 40, 60, 255));
    }
}
