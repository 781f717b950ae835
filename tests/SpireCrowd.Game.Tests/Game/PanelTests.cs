/*
 * Checks BasePanel: how it defers an action until its closing transition ends, switches to another
 * panel, adapts to tall screens and translates its labels. The Panel helper builds one under a
 * canvas, with or without an animator, and that choice decides whether a requested action waits
 * for frames or runs inside the call. The isEnd flag ties the switching tests together: it is set
 * once a request is accepted, blocks later ones, and is cleared when the panel is shown again.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class PanelTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    /// <summary>A stretched panel with the real panel animator (in 0.3 s, out 0.2 s) or none.</summary>
    private BasePanel Panel(bool animated, string name = "panel")
    {
        BasePanel panel = null!;
        Host.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var go = UIBuilder.Fill(name, canvas.transform);
            panel = go.AddComponent<BasePanel>();
            if (animated)
            {
                var anim = go.AddComponent<Animator>();
                anim.runtimeAnimatorController = UIAnimators.Panel();
                panel.switchAnim = anim;
            }
        });
        // Runs a frame so that the panel has started before a test sends it requests.
        Host.Step();
        return panel;
    }

    [Fact]
    public void A_panel_runs_one_deferred_action_after_its_out_transition_and_ignores_the_rest()
    {
        flow.StartUp();
        var panel = Panel(animated: true);
        var other = Panel(animated: false, "other");
        other.gameObject.SetActive(false);
        int runs = 0;

        // Three requests in a row: only the first may count, so runs ends at 1 rather than 11 and
        // the other panel stays hidden.
        panel.NextFunction(() => runs++);
        panel.NextFunction(() => runs += 10);
        panel.NextPanel(other.gameObject);

        // 0.16 s of button feedback, a frame, then the 0.2 s out state.
        Host.Step(20);
        Assert.Equal(0, runs);
        Assert.Equal(panel.PANEL_OUT, panel.switchAnim!.GetInteger(BasePanel.ANIM_STATE));
        Host.Step(10);
        Assert.Equal(1, runs);
        Assert.False(other.gameObject.activeSelf);
        Assert.True(panel.isEnd);

        // Shown again, the panel takes requests again and replays its in-transition.
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        Assert.False(panel.isEnd);
        Assert.Equal(panel.PANEL_IN, panel.switchAnim.GetInteger(BasePanel.ANIM_STATE));
    }

    [Fact]
    public void Without_an_animator_the_action_runs_at_once()
    {
        flow.StartUp();
        var panel = Panel(animated: false);
        int runs = 0;
        panel.NextFunction(() => runs++);
        Assert.Equal(1, runs);
        // The first request has already ended the panel, so a second is dropped even though no
        // transition is running.
        panel.NextFunction(() => runs++);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_panel_closes_this_one_and_opens_or_brings_back_the_other(bool otherShown)
    {
        flow.StartUp();
        var panel = Panel(animated: false);
        var other = Panel(animated: false, "other");
        other.gameObject.SetActive(otherShown);
        // Set by hand to show that NextPanel clears it. When the other panel is already active,
        // activating it again changes nothing, so the flag needs its own reset.
        other.isEnd = true;

        panel.NextPanel(other.gameObject);

        Assert.False(panel.gameObject.activeSelf);
        Assert.True(other.gameObject.activeSelf);
        Assert.False(other.isEnd);
    }

    /// <summary>
    /// The rule is width * 2 &lt;= height: 1080 gives 2160 and is tall, 1081 gives 2162 and is not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 36f)]
    [InlineData(1080, 2160, 36f)] // exactly half as wide as tall still counts as tall
    [InlineData(1081, 2160, 0f)]
    [InlineData(1080, 1920, 0f)]
    public void On_tall_screens_a_panel_lowers_its_top_edge(int width, int height, float inset)
    {
        flow.StartUp();
        // The resolution has to be set before the panel is built, as the inset is expected right
        // after that.
        Screen.SetResolution(width, height);
        var panel = Panel(animated: false);
        Assert.Equal(-inset, ((RectTransform)panel.transform).offsetMax.Y, 3);
    }

    /// <summary>
    /// The label's object name is the lookup key. A known key replaces the scene text; an unknown
    /// one keeps it, with the two characters backslash and n turned into a real line break.
    /// </summary>
    [Theory]
    [InlineData("txtRateTitle", "", "Enjoying\nSpire Crowd?")]
    [InlineData("notInTheTable", "one\\ntwo", "one\ntwo")]
    public void A_panel_translates_its_texts_and_breaks_lines(string key, string sceneText, string shown)
    {
        flow.StartUp();
        Text label = null!;
        Host.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var go = UIBuilder.Fill("panel", canvas.transform);
            // Kept inactive while it is assembled, so that the label already exists when the panel
            // is switched on and translates its texts.
            go.SetActive(false);
            go.AddComponent<BasePanel>();
            label = UIBuilder.Label(key, go.transform, UIBuilder.Center, System.Numerics.Vector2.Zero, new(100f, 100f), sceneText, 20, Color4.white);
            go.SetActive(true);
        });
        Assert.Equal(shown, label.text);
    }
}
