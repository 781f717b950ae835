/*
 * Drives simulated pointer input through the headless host and checks which widget it hits, when a
 * button clicks, and how click events keep their listeners. Pointer calls on the host are followed
 * by host.Step, since a frame has to run before button state, the pressed button and click counts
 * are checked. EventSystem.RaycastTopmost takes a point directly, while IsPointerOverGameObject
 * reports what the last input phase found. BuildOverlaps and BuildButton set up the shared scenes,
 * and ClickCounter makes clicks countable. The event and fill-amount tests at the end need no
 * frames.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.UI;

/// <summary>Counts the clicks it is sent, by a saved call or a listener.</summary>
internal sealed class ClickCounter : Component
{
    public int clicks;

    /// <summary>
    /// Kept public and void with no arguments so that it serves both as an Action listener and as a
    /// call saved by name.
    /// </summary>
    public void Clicked() => clicks++;

    /// <summary>
    /// Takes an argument so that a test can tell a saved call with a stored value from a plain one
    /// by the total.
    /// </summary>
    public void Add(int amount) => clicks += amount;
}

public class PointerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Screen 1080 x 1920 at scale 1: a centred widget's anchored position is its offset from (540, 960).
    private static GameObject Widget(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // Anchors and pivot are left at their centred defaults, which is what makes the position
        // an offset between centres. A widget at (150, 150) sized 200 x 200 therefore spans x
        // 590..790 and y 1010..1210.
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Alpha affects only the colour; the image remains a pointer target even at 0, which the
    /// "glass" widget relies on.
    /// </summary>
    private static Image AddImage(GameObject go, float alpha = 1f)
    {
        var image = go.AddComponent<Image>();
        image.color = Color4.white.WithAlpha(alpha);
        return image;
    }

    private static Transform NewCanvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go.transform;
    }

    /// <summary>
    /// Lays out one widget for each reason a hit may succeed or be skipped, placed so that every
    /// probe point in the theory isolates one case. Moving or resizing a widget can make a row pass
    /// for the wrong reason, so check the ranges beside each line against the probe points.
    /// </summary>
    private void BuildOverlaps()
    {
        host.Build(() =>
        {
            var canvas = NewCanvas("canvas");
            AddImage(Widget(canvas, "back", 0, 0, 400, 400));                      // x 340..740, y 760..1160
            AddImage(Widget(canvas, "front", 150, 150, 200, 200));                 // x 590..790, y 1010..1210
            var hidden = Widget(canvas, "hidden", -150, -150, 200, 200);           // x 290..490, y 710..910
            AddImage(hidden);
            hidden.SetActive(false);
            AddImage(Widget(canvas, "decor", -100, 100, 100, 100)).raycastTarget = false; // x 390..490, y 1010..1110
            AddImage(Widget(canvas, "glass", 100, -100, 100, 100), alpha: 0f);    // x 590..690, y 810..910
            AddImage(Widget(canvas, "below", 0, -600, 200, 200)).raycastTarget = false;   // x 440..640, y 260..460
            var off = AddImage(Widget(canvas, "off", 0, 600, 200, 200));           // x 440..640, y 1460..1660
            off.enabled = false;

            // Created first but sorted above everything else.
            var overlay = NewCanvas("overlay", sortingOrder: 1);
            AddImage(Widget(overlay, "popup", 400, 800, 100, 100));                // x 890..990, y 1710..1810
            // Fills the same square as "popup" and is created after it, but on the canvas with
            // sorting order 0. Only the overlay's order of 1 can make "popup" win at (940, 1760).
            AddImage(Widget(canvas, "under popup", 400, 800, 100, 100));
        });
    }

    [Theory]
    [InlineData(600, 1100, "front")]      // both back and front: the later sibling is on top
    [InlineData(400, 800, "back")]        // under an inactive widget
    [InlineData(300, 720, null)]          // only the inactive widget
    [InlineData(440, 1060, "back")]       // a decoration that ignores the pointer lets it through
    [InlineData(540, 360, null)]          // nothing but a decoration
    [InlineData(640, 860, "glass")]       // a transparent target still catches it
    [InlineData(540, 1560, null)]         // a disabled image
    [InlineData(940, 1760, "popup")]      // a higher sorting order wins over a later canvas
    [InlineData(1000, 100, null)]
    public void ThePointerIsOverTheTopmostTarget(float x, float y, string? expected)
    {
        BuildOverlaps();
        var p = new Vector2(x, y);

        // Hovering is checked first, with no button held, through the overload without an id.
        host.PointerMove(p);
        host.Step();
        Assert.Equal(expected, EventSystem.RaycastTopmost(p)?.name);
        Assert.Equal(expected is not null, EventSystem.IsPointerOverGameObject());

        host.PointerDown(p);
        host.Step();
        // A press is then looked up by pointer id: 0 is the one just pressed, while 3 was never
        // pressed and must report false even over a widget.
        Assert.Equal(expected is not null, EventSystem.IsPointerOverGameObject(0));
        Assert.False(EventSystem.IsPointerOverGameObject(3));
    }

    /// <summary>
    /// The hover answer is worked out in the input phase and held until the next one. Showing the
    /// popup under a resting pointer therefore changes nothing at first, and the following step
    /// finds it without a new pointer event.
    /// </summary>
    [Fact]
    public void WidgetsShownDuringAFrameCountFromTheNextInputPhase()
    {
        GameObject popup = null!;
        host.Build(() =>
        {
            var canvas = NewCanvas("canvas");
            popup = Widget(canvas, "popup", 0, 0, 300, 300);
            AddImage(popup);
            popup.SetActive(false);
        });
        host.PointerMove(new Vector2(540, 960));
        host.Step();
        Assert.False(EventSystem.IsPointerOverGameObject());
        popup.SetActive(true);
        Assert.False(EventSystem.IsPointerOverGameObject());
        host.Step();
        Assert.True(EventSystem.IsPointerOverGameObject());
    }

    /// <summary>
    /// Builds a button whose only listener is counter.Clicked, so one click adds exactly one. The
    /// optional callback runs inside host.Build, after the button is complete, to add children to
    /// it. The closing step lets a frame lay the button out before a test presses it.
    /// </summary>
    private (Button button, ClickCounter counter) BuildButton(Action<GameObject>? extra = null)
    {
        Button button = null!;
        ClickCounter counter = null!;
        host.Build(() =>
        {
            var canvas = NewCanvas("canvas");
            var go = Widget(canvas, "button", 0, 0, 300, 100);     // x 390..690, y 910..1010
            AddImage(go);
            button = go.AddComponent<Button>();
            counter = go.AddComponent<ClickCounter>();
            button.onClick.AddListener(counter.Clicked);
            extra?.Invoke(go);
        });
        host.Step();
        return (button, counter);
    }

    /// <summary>
    /// The centre of the button, which spans x 390..690 and y 910..1010. OffButton has the same x
    /// but lies well above that range, where the scene has no widget.
    /// </summary>
    private static readonly Vector2 OnButton = new(540, 960);
    private static readonly Vector2 OffButton = new(540, 1500);

    [Fact]
    public void PressAndReleaseOnTheButtonClicksOnceThoughTheHostReportsMouseAndTouch()
    {
        var (button, counter) = BuildButton();
        Assert.Equal(ButtonState.Normal, button.state);

        host.PointerDown(OnButton);
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.state);
        Assert.Same(button, EventSystem.pressedButton);
        // The image's own colour is opaque white, so the drawn colour shows the pressed tint
        // alone.
        Assert.Equal(new Color4(0.78f, 0.78f, 0.78f, 1f), button.GetComponent<Image>()!.drawColor);
        // Holding for several frames must not click; the click belongs to the release. The three
        // steps after the release check that it is not delivered again.
        host.Step(5);
        Assert.Equal(0, counter.clicks);

        host.PointerUp();
        host.Step();
        Assert.Equal(1, counter.clicks);
        Assert.Equal(ButtonState.Normal, button.state);
        host.Step(3);
        Assert.Equal(1, counter.clicks);
    }

    /// <summary>
    /// The listener from BuildButton is cleared first, so the count comes from this delegate alone.
    /// Two adds and one removal leave one call: adding does not merge duplicates, and removing
    /// takes away a single entry. Were either otherwise, the count would be 0.
    /// </summary>
    [Fact]
    public void OnlyARunTimeListenerCountsOncePerClickAfterItIsAddedTwiceAndRemoved()
    {
        var (button, counter) = BuildButton();
        button.onClick.RemoveAllListeners();
        Action extra = counter.Clicked;
        button.onClick.AddListener(extra);
        button.onClick.AddListener(extra);
        button.onClick.RemoveListener(extra);
        host.PointerDown(OnButton);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1, counter.clicks);
    }

    /// <summary>
    /// Each row holds a label, the press point, the points moved through while held, and the
    /// expected clicks. The release gives no position, so it happens at the last point reached.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], int> Gestures => new()
    {
        { "press, release on it", OnButton, [], 1 },
        { "press, slide off, release off", OnButton, [OffButton], 0 },
        { "press, slide off and back, release on it", OnButton, [OffButton, OnButton], 1 },
        { "press off, slide on, release on it", OffButton, [OnButton], 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AClickNeedsThePressAndTheReleaseOnTheSameButton(string gesture, Vector2 press, Vector2[] moves, int clicks)
    {
        // The label only names the case in test output; discarding it marks the parameter as
        // deliberately unused.
        _ = gesture;
        var (button, counter) = BuildButton();
        host.PointerDown(press);
        host.Step();
        foreach (var m in moves)
        {
            host.PointerMove(m);
            host.Step();
            // Pressed needs both conditions: the pointer is over the button now and the press
            // began on it. In the last row the pointer slides onto the button, yet the state stays
            // Normal and the release does not click.
            Assert.Equal(m == OnButton && press == OnButton ? ButtonState.Pressed : ButtonState.Normal, button.state);
        }
        host.PointerUp();
        host.Step();
        Assert.Equal(clicks, counter.clicks);
    }

    [Fact]
    public void ADisabledButtonShowsItAndNeverClicks()
    {
        var (button, counter) = BuildButton();
        button.interactable = false;
        // The state and the tint change as soon as interactable is set, before any step.
        Assert.Equal(ButtonState.Disabled, button.state);
        Assert.Equal(button.disabledColor, button.GetComponent<Image>()!.drawColor);
        host.PointerDown(OnButton);
        host.Step();
        Assert.Equal(ButtonState.Disabled, button.state);
        Assert.Null(EventSystem.pressedButton);
        host.PointerUp();
        host.Step();
        Assert.Equal(0, counter.clicks);
    }

    /// <summary>
    /// A frame runs while the button is disabled, and it is enabled again before the release. Zero
    /// clicks therefore shows that the held press itself was dropped, not that the release met a
    /// disabled button.
    /// </summary>
    [Fact]
    public void DisablingAButtonWhileItIsHeldCancelsTheClick()
    {
        var (button, counter) = BuildButton();
        host.PointerDown(OnButton);
        host.Step();
        button.interactable = false;
        host.Step();
        button.interactable = true;
        host.PointerUp();
        host.Step();
        Assert.Equal(0, counter.clicks);
    }

    /// <summary>
    /// The text is a child drawn over the button, so the raycast returns "label" and not the
    /// button. The press still has to reach the button on the parent object for the click to count.
    /// </summary>
    [Fact]
    public void ALabelOnTheButtonPassesThePressToIt()
    {
        var (_, counter) = BuildButton(go =>
        {
            var label = Widget(go.transform, "label", 0, 0, 200, 60);
            label.AddComponent<Text>().text = "Play";
        });
        Assert.Equal("label", EventSystem.RaycastTopmost(OnButton)?.name);
        host.PointerDown(OnButton);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1, counter.clicks);
    }

    /// <summary>
    /// Cloning must redirect references inside the copied object, both saved call targets and the
    /// target graphic, to the copy's own components. Run-time listeners are not carried over, so
    /// listenerCount is 0 although two saved calls exist. One click on the copy gives 1 + 10 = 11.
    /// </summary>
    [Fact]
    public void AClonedButtonCallsItsOwnCopyOfASavedTarget()
    {
        Button template = null!;
        ClickCounter templateCounter = null!;
        Transform canvas = null!;
        host.Build(() =>
        {
            canvas = NewCanvas("canvas");
            var go = Widget(canvas, "template", 0, 0, 300, 100);
            AddImage(go);
            template = go.AddComponent<Button>();
            templateCounter = go.AddComponent<ClickCounter>();
            template.onClick.AddPersistentListener(templateCounter, nameof(ClickCounter.Clicked));
            template.onClick.AddPersistentListener(templateCounter, nameof(ClickCounter.Add), 10);
            template.onClick.AddListener(templateCounter.Clicked);
            // The template stays inactive, so it does not compete for a press at the same spot;
            // the copy has to be activated for that reason.
            go.SetActive(false);
        });

        var copy = EngineObject.Instantiate(template.gameObject, canvas);
        copy.SetActive(true);
        var copyButton = copy.GetComponent<Button>()!;
        var copyCounter = copy.GetComponent<ClickCounter>()!;
        Assert.Same(copyCounter, copyButton.onClick.GetPersistentTarget(0));
        Assert.Equal(0, copyButton.onClick.listenerCount);
        Assert.Same(copyButton.GetComponent<Image>(), copyButton.targetGraphic);

        host.Step();
        host.PointerDown(OnButton);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(11, copyCounter.clicks);
        Assert.Equal(0, templateCounter.clicks);
    }

    /// <summary>
    /// An invocation runs the listeners present when it began. The first call logs "first" and
    /// "second" although "second" is removed midway, and the "late" listener added then waits. The
    /// second call logs "first" and "late"; the further "late" it adds would run only in a third.
    /// </summary>
    [Fact]
    public void ListenersAddedOrRemovedDuringAClickTakeEffectFromTheNextOne()
    {
        var e = new UIEvent();
        var log = new List<string>();
        Action? second = null;
        e.AddListener(() =>
        {
            log.Add("first");
            // Read when the event fires, by which time the variable has been assigned. On the
            // second call the listener is already gone, and removing it again does nothing.
            e.RemoveListener(second!);
            e.AddListener(() => log.Add("late"));
        });
        second = () => log.Add("second");
        e.AddListener(second);
        e.Invoke();
        e.Invoke();
        Assert.Equal(["first", "second", "first", "late"], log);
    }

    /// <summary>
    /// The NaN row matters because comparisons with NaN are false, so an ordinary clamp would let
    /// it through; it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsHeldBetweenZeroAndOne(float set, float expected)
    {
        var image = GameObject.CreateUI("i").AddComponent<Image>();
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }
}
