namespace SpireCrowd.Game;

/// <summary>
/// Animator controllers of the interface. Their state names are what <see cref="UIAnimPose"/> turns into poses;
/// their lengths are what the panels wait for before their deferred actions.
/// </summary>
public static class UIAnimators
{
    public const float PanelInLength = 0.3f;
    public const float PanelOutLength = 0.2f;
    public const float ThanksLength = 1.6f;

    /// <summary>A pop-up: in (AnimState 0, the default), out (1), thanks (2).</summary>
    public static AnimatorController Panel()
    {
        var c = new AnimatorController("panel");
        c.AddParameter(BasePanel.ANIM_STATE, AnimatorControllerParameterType.Int);
        c.AddState(UIAnimPose.STATE_IN, PanelInLength, false, BasePanel.ANIM_STATE, 0);
        c.AddState(UIAnimPose.STATE_OUT, PanelOutLength, false, BasePanel.ANIM_STATE, 1);
        c.AddState(UIAnimPose.STATE_THANKS, ThanksLength, false, BasePanel.ANIM_STATE, RatePanel.PANEL_THANKS);
        return c;
    }

    /// <summary>An upgrade offer: closed (AnimState 0, the default) or open and breathing (1).</summary>
    public static AnimatorController Offer()
    {
        var c = new AnimatorController("offer");
        c.AddParameter(Game.ANIM_STATE, AnimatorControllerParameterType.Int);
        c.AddState("closed", 1f, true, Game.ANIM_STATE, 0);
        c.AddState(UIAnimPose.STATE_OPEN, 1.1f, true, Game.ANIM_STATE, 1);
        return c;
    }

    /// <summary>The start screen's groups: shown (AnimStatus 0, the default) or sliding away once the run starts (1).</summary>
    public static AnimatorController StartScreen()
    {
        var c = new AnimatorController("start_screen");
        c.AddParameter(Game.ANIM_STATUS, AnimatorControllerParameterType.Int);
        c.AddState("shown", 1f, true, Game.ANIM_STATUS, 0);
        c.AddState(UIAnimPose.STATE_HIDE, 0.35f, false, Game.ANIM_STATUS, 1);
        return c;
    }

    /// <summary>The crowd counter's bounce after the crowd grows.</summary>
    public static AnimatorController Bounce()
    {
        var c = new AnimatorController("bounce");
        c.AddState(UIAnimPose.STATE_BOUNCE, 0.45f, false);
        return c;
    }
}
