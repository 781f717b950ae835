using System.Collections;

namespace SpireCrowd.Game;

/// <summary>
/// Base of the animated pop-up panels: an in/out transition on the animator's "AnimState", one deferred action
/// that runs once the out-transition has played (close, open another panel, call a function), translation of
/// the panel's texts, and a lower top edge on tall screens.
/// </summary>
public class BasePanel : Component
{
    public delegate void Function();

    public const string ANIM_STATE = "AnimState";

    public int PANEL_IN = 0;
    public int PANEL_OUT = 1;

    /// <summary>A deferred action is under way; further requests are ignored until the panel is shown again.</summary>
    [NonSerialized] public bool isEnd;

    public Animator? switchAnim;

    [NonSerialized] public GameObject? nextGO;
    [NonSerialized] public string? nextScene;
    [NonSerialized] public Function? nextFunction;

    public const float outBtnWaitTime = 0.16f;

    private const string RoutineFunction = "OnNextFunction";
    private const string RoutinePanel = "OnNextPanel";
    private const string RoutineScene = "OnNextScene";

    private static readonly List<Text> labelBuffer = new();

    protected override void Start()
    {
        if (transform is RectTransform rt)
        {
            float inset = utils.OffsetIphoneX();
            var top = rt.offsetMax;
            rt.offsetMax = new Vector2(top.X, top.Y - inset);
        }
    }

    protected override void OnEnable()
    {
        isEnd = false;
        PlaySwitchAnim(PANEL_IN);
        LocalizationLabel();
    }

    protected override void OnDisable() => isEnd = false;

    public void PlaySwitchAnim(int value)
    {
        if (switchAnim) switchAnim!.SetInteger(ANIM_STATE, value);
    }

    /// <summary>Every active text under the panel looks itself up by its object's name; "\n" in a text becomes a line break.</summary>
    public void LocalizationLabel()
    {
        gameObject.GetComponentsInChildren(false, labelBuffer);
        foreach (var label in labelBuffer)
            label.text = Localization.getLocalString(label.gameObject.name, label.text).Replace("\\n", "\n", StringComparison.Ordinal);
        labelBuffer.Clear();
    }

    public void NextFunction(Function? nextFunction)
    {
        if (isEnd) return;
        this.nextFunction = nextFunction;
        isEnd = true;
        if (!switchAnim)
        {
            RunNextFunction();
            return;
        }
        StopCoroutine(RoutineFunction);
        StartCoroutine(RoutineFunction, OnNextFunction());
    }

    public void NextPanel(GameObject? nextGO)
    {
        if (isEnd) return;
        this.nextGO = nextGO;
        isEnd = true;
        if (!switchAnim)
        {
            OpenNextPanel();
            return;
        }
        StopCoroutine(RoutinePanel);
        StartCoroutine(RoutinePanel, OnNextPanel());
    }

    /// <summary>Plays the out-transition and records the scene's name; loading it is left to the caller.</summary>
    public void NextScene(string? nextScene)
    {
        if (isEnd) return;
        this.nextScene = nextScene;
        isEnd = true;
        if (!switchAnim) return;
        StopCoroutine(RoutineScene);
        StartCoroutine(RoutineScene, PlayOut());
    }

    /// <summary>Called on a panel that is shown again while it is still active.</summary>
    public virtual void OnBackPanel() => isEnd = false;

    public virtual void OnAfterAnimIn()
    {
    }

    public void PlayAudio(string musicEvent)
    {
    }

    private IEnumerator OnNextFunction()
    {
        yield return PlayOut();
        RunNextFunction();
    }

    private IEnumerator OnNextPanel()
    {
        yield return PlayOut();
        OpenNextPanel();
    }

    // The button's own feedback first, then the out-transition, then its full length.
    private IEnumerator PlayOut()
    {
        if (Time.timeScale == 1f)
        {
            yield return new WaitForSeconds(outBtnWaitTime);
            PlaySwitchAnim(PANEL_OUT);
            yield return null;
            yield return new WaitForSeconds(CurrentStateLength());
        }
        else
        {
            yield return new WaitForSecondsRealtime(outBtnWaitTime);
            PlaySwitchAnim(PANEL_OUT);
            float length = CurrentStateLength();
            yield return null;
            yield return new WaitForSecondsRealtime(length + 0.03f);
        }
    }

    private float CurrentStateLength() => switchAnim ? switchAnim!.GetCurrentAnimatorStateInfo(0).length : 0f;

    private void RunNextFunction()
    {
        var f = nextFunction;
        nextFunction = null;
        f?.Invoke();
    }

    private void OpenNextPanel()
    {
        gameObject.SetActive(false);
        var go = nextGO;
        if (!go) return;
        if (go!.activeSelf)
        {
            var panel = go.GetComponentInChildren<BasePanel>(true);
            if (panel != null) panel.OnBackPanel();
        }
        else go.SetActive(true);
    }
}
