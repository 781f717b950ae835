namespace SpireCrowd.Game;

/// <summary>
/// Lets the battle's outcome stand a moment before the end-of-run screen covers it: the dim darkens over
/// <see cref="holdSeconds"/> and only then does <see cref="content"/> (headings, gold, buttons) pop in, so no button
/// takes a press before it is seen. The screen's own work (gold, countdown) starts at once underneath; a screen that
/// follows another in the same frame ("No, thanks" to the retry screen) shows at once.
/// </summary>
public sealed class ResultHold : Component
{
    public const float HoldLength = 0.8f;

    public GameObject? content;
    public Image? dim;
    public float holdSeconds = HoldLength;

    [NonSerialized] private float held;
    [NonSerialized] private float dimAlpha = -1f;
    [NonSerialized] private int closedFrame = -1;

    /// <summary>Whether the screen's content is still held back.</summary>
    public bool holding => content && !content!.activeSelf;

    protected override void OnEnable()
    {
        if (dim && dimAlpha < 0f) dimAlpha = dim!.color.a;
        if (closedFrame == Time.frameCount)
        {
            Show();
            return;
        }
        held = 0f;
        if (content) content!.SetActive(false);
        SetDim(0f);
    }

    protected override void OnDisable() => closedFrame = Time.frameCount;

    protected override void Update()
    {
        if (!holding) return;
        held += Time.deltaTime;
        float t = holdSeconds > 0f ? Math.Clamp(held / holdSeconds, 0f, 1f) : 1f;
        SetDim(t * t * (3f - 2f * t));
        if (held >= holdSeconds) Show();
    }

    private void Show()
    {
        SetDim(1f);
        if (content && !content!.activeSelf) content.SetActive(true);
    }

    private void SetDim(float share)
    {
        if (!dim || dimAlpha < 0f) return;
        var c = dim!.color;
        float a = dimAlpha * share;
        if (c.a != a) dim.color = new Color4(c.r, c.g, c.b, a);
    }
}
