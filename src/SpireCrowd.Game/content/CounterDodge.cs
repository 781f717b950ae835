namespace SpireCrowd.Game;

/// <summary>
/// Slides the crowd and enemy counters aside while the captive on its pole stands behind them, so the prize the
/// crowd climbs for is never hidden by a number; they come back as soon as it is clear. Measured from their own
/// place every frame, so they never drift and never rock between two places.
/// </summary>
public sealed class CounterDodge : Component
{
    /// <summary>The node that holds the counters; moved as a whole so their own poses (the bounce) stay theirs.</summary>
    public RectTransform? column;

    /// <summary>The counters whose rectangles must stay clear of the captive.</summary>
    public List<RectTransform> counters = new();

    /// <summary>How much of the captive, in world units above its feet and either side of its axis, must stay clear.</summary>
    public const float CaptiveHeight = 1.4f;
    public const float CaptiveHalfWidth = 0.45f;

    // Screen pixels kept between the captive and a counter.
    private const float Gap = 6f;

    [NonSerialized] private Vector2 home;
    [NonSerialized] private bool homeKnown;

    protected override void LateUpdate()
    {
        if (!column) return;
        if (!homeKnown)
        {
            home = column!.anchoredPosition;
            homeKnown = true;
        }
        if (column!.anchoredPosition != home) column.anchoredPosition = home;
        if (!CaptiveOnScreen(out Rect captive)) return;
        float shift = 0f;
        for (int i = 0; i < counters.Count; i++)
        {
            var c = counters[i];
            if (!c || !c.gameObject.activeInHierarchy) continue;
            var r = c.GetScreenRect();
            if (r.xMax + Gap <= captive.xMin || captive.xMax + Gap <= r.xMin || r.yMax + Gap <= captive.yMin || captive.yMax + Gap <= r.yMin) continue;
            // To whichever side is nearer; the counters share one column, so the largest push moves them all.
            float right = captive.xMax + Gap - r.xMin, left = captive.xMin - Gap - r.xMax;
            float push = right <= -left ? right : left;
            float unit = c.sizeDelta.X > 0f ? r.width / c.sizeDelta.X : 1f;
            if (MathF.Abs(push / unit) > MathF.Abs(shift)) shift = push / unit;
        }
        if (shift != 0f) column.anchoredPosition = home + new Vector2(shift, 0f);
    }

    /// <summary>The screen rectangle the captive covers, when there is one standing in front of the camera.</summary>
    private static bool CaptiveOnScreen(out Rect area)
    {
        area = default;
        var game = Game.mainGame;
        if (!game || !game!.camera || !game.levels) return false;
        var level = game.levels!.nowLevel;
        var captive = level ? level!.waitRewardRole : null;
        if (!captive || !captive!.gameObject.activeInHierarchy) return false;
        var cam = game.camera!;
        var feet = captive.transform.position;
        var right = cam.transform.right * CaptiveHalfWidth;
        var up = new Vec3(0f, CaptiveHeight, 0f);
        var a = cam.WorldToScreenPoint(feet - right);
        var b = cam.WorldToScreenPoint(feet + right + up);
        if (a.Z <= 0f || b.Z <= 0f) return false;
        area = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }
}
