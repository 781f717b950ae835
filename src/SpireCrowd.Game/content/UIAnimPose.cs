namespace SpireCrowd.Game;

/// <summary>
/// Turns the state an interface animator plays into a pose of a widget: panels pop in and shrink out, open offers
/// breathe, the counter bounces, the start screen's groups slide away. Without an animator it pops in by itself
/// each time it is shown. Runs after the animators have evaluated, so the pose matches this frame's state.
/// </summary>
public sealed class UIAnimPose : Component
{
    public const string STATE_IN = "in";
    public const string STATE_OUT = "out";
    public const string STATE_THANKS = "thanks";
    public const string STATE_OPEN = "open";
    public const string STATE_BOUNCE = "bounce";
    public const string STATE_HIDE = "hide";

    /// <summary>The animator whose state is shown; none pops in on its own clock.</summary>
    public Animator? anim;

    /// <summary>Where the widget slides to in the "hide" state, relative to its place.</summary>
    public Vector2 hiddenOffset;

    /// <summary>Shown only while the animator plays the "thanks" state.</summary>
    public GameObject? thanksGo;

    public float popLength = 0.25f;

    [NonSerialized] private Vector2 home;
    [NonSerialized] private bool homeKnown;
    [NonSerialized] private float ownTime;

    protected override void OnEnable()
    {
        ownTime = 0f;
        // Reactivating an object restarts its animation from the first state, as the counter's bounce expects.
        if (!anim || anim!.gameObject != gameObject) return;
        var c = anim.runtimeAnimatorController;
        if (c && c!.states.Count > 0 && c.states[0].name == STATE_BOUNCE) anim.Play(STATE_BOUNCE, 0f);
    }

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        if (!homeKnown)
        {
            home = rt.anchoredPosition;
            homeKnown = true;
        }
        float scale = 1f;
        Vector2 offset = Vector2.Zero;
        if (!anim)
        {
            ownTime += Time.unscaledDeltaTime;
            scale = PopIn(ownTime / popLength);
        }
        else
        {
            var state = anim!.currentState;
            float t = anim.normalizedTime;
            switch (state is null ? "" : state.name)
            {
                case STATE_IN:
                    scale = PopIn(t);
                    break;
                case STATE_OUT:
                    scale = 1f - 0.3f * Ease(Math.Clamp(t, 0f, 1f));
                    break;
                case STATE_OPEN:
                    scale = 1f + 0.035f * ScalarMath.Sin(2f * MathF.PI * t);
                    break;
                case STATE_BOUNCE:
                    float b = Math.Clamp(t, 0f, 1f);
                    scale = 1f + 0.45f * ScalarMath.Sin(MathF.PI * b) * (1f - b);
                    break;
                case STATE_HIDE:
                    offset = hiddenOffset * Ease(Math.Clamp(t, 0f, 1f));
                    break;
            }
            if (thanksGo) thanksGo!.SetActive(state is not null && state.name == STATE_THANKS);
        }
        var s = new Vector3(scale, scale, 1f);
        if (rt.localScale != s) rt.localScale = s;
        var p = home + offset;
        if (rt.anchoredPosition != p) rt.anchoredPosition = p;
    }

    // A quick overshoot, so a panel lands with a little bounce.
    private static float PopIn(float t)
    {
        if (t >= 1f) return 1f;
        t = MathF.Max(0f, t);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        float back = 1f + c3 * u * u * u + c1 * u * u;
        return 0.7f + 0.3f * back;
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
