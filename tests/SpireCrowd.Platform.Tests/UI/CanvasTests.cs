/*
 * Checks how a canvas scales to the screen, fits an interface area, and orders canvases and
 * graphics. xUnit creates a new instance for each test case, so each gets its own headless host,
 * disposed afterwards. A test builds its objects inside host.Build, and those about layout then
 * call host.Step, because scale and rectangles are asserted only after a frame has run. Screen,
 * RenderScene and EventSystem are reached through static members, so tests set the resolution they
 * depend on through Screen rather than through the host.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.UI;

public class CanvasTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected scales follow from a 1080 x 1920 reference. At 1920 x 1080 the width ratio is
    /// 1920 / 1080 = 1.7778 (match 0) and the height ratio 1080 / 1920 = 0.5625 (match 1). Match
    /// 0.5 gives their geometric mean, sqrt(1.7778 x 0.5625) = 1; a plain average would give about
    /// 1.17 and fail that row.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void TheCanvasScalesToTheScreenAndCoversIt(int width, int height, float match, float expectedScale)
    {
        Screen.SetResolution(width, height);
        Canvas canvas = null!;
        RectTransform corner = null!;
        host.Build(() =>
        {
            var go = GameObject.CreateUI("canvas");
            canvas = go.AddComponent<Canvas>();
            canvas.matchWidthOrHeight = match;
            corner = (RectTransform)GameObject.CreateUI("corner", go.transform).transform;
            // Anchors and pivot all at the top right with no offset pin the square to the canvas
            // corner, so a canvas that falls short of the screen edge shows up here too.
            corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
            corner.anchoredPosition = Vector2.Zero;
            corner.sizeDelta = new Vector2(100, 100);
        });
        host.Step();

        Assert.Equal(expectedScale, canvas.scaleFactor, 4);
        Assert.Equal(new Vector3(canvas.scaleFactor, canvas.scaleFactor, 1f), canvas.transform.localScale);
        var screen = canvas.rectTransform!.GetScreenRect();
        Assert.Equal(0f, screen.xMin, 2);
        Assert.Equal(0f, screen.yMin, 2);
        Assert.Equal(width, screen.xMax, 2);
        Assert.Equal(height, screen.yMax, 2);
        // A 100-unit square in the top-right corner covers 100 x scale pixels there.
        var r = corner.GetScreenRect();
        Assert.Equal(width - 100 * expectedScale, r.xMin, 2);
        Assert.Equal(height - 100 * expectedScale, r.yMin, 2);
        Assert.Equal(width, r.xMax, 2);
        Assert.Equal(height, r.yMax, 2);
    }

    /// <summary>
    /// The second step must pick up the new size by itself. 540 / 1080 and 960 / 1920 are both 0.5,
    /// so the match setting has no influence, and the canvas still measures 1080 x 1920 in its own
    /// units because 540 / 0.5 = 1080.
    /// </summary>
    [Fact]
    public void AResizedWindowRescalesTheCanvasAtTheNextFrameBeforeUpdate()
    {
        Canvas canvas = null!;
        var seen = new List<float>();
        host.Build(() =>
        {
            var go = GameObject.CreateUI("canvas");
            canvas = go.AddComponent<Canvas>();
            go.AddComponent<ScaleReader>().seen = seen;
        });
        host.Step();
        Screen.SetResolution(540, 960);
        host.Step();
        Assert.Equal([1f, 0.5f], seen);
        Assert.Equal(new Vector2(1080, 1920), canvas.rectTransform!.rect.size);
    }

    /// <summary>
    /// Records the scale as Update sees it; a rescale done after Update would log 1 twice instead
    /// of 1 and then 0.5.
    /// </summary>
    private sealed class ScaleReader : Component
    {
        public List<float> seen = null!;

        protected internal override void Update() => seen.Add(transform.localScale.X);
    }

    [Fact]
    public void AnInterfaceAreaNarrowsTheCanvasAndItsHitTestsWhileTheScreenStaysWhole()
    {
        Screen.SetResolution(1280, 720);
        // The area has the reference's proportions: 405 / 1080 and 720 / 1920 are both 0.375, so
        // any match value gives the same scale. Its right edge is 437.5 + 405 = 842.5, and the
        // 100-unit widget ends at 437.5 + 37.5 = 475.
        Screen.SetInterfaceArea(new Rect(437.5f, 0f, 405f, 720f));
        Canvas canvas = null!;
        RectTransform corner = null!;
        host.Build(() =>
        {
            var go = GameObject.CreateUI("canvas");
            canvas = go.AddComponent<Canvas>();
            canvas.matchWidthOrHeight = 0.5f;
            corner = (RectTransform)GameObject.CreateUI("corner", go.transform).transform;
            corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;
            corner.anchoredPosition = Vector2.Zero;
            corner.sizeDelta = new Vector2(100, 100);
            corner.gameObject.AddComponent<Image>();
        });
        host.Step();

        Assert.Equal(0.375f, canvas.scaleFactor, 4);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        var r = canvas.rectTransform!.GetScreenRect();
        Assert.Equal((437.5f, 0f, 842.5f, 720f), (r.xMin, r.yMin, r.xMax, r.yMax));
        // The lower-left widget sits at the area's corner, and the pointer finds it there, not at the screen's.
        var c = corner.GetScreenRect();
        Assert.Equal((437.5f, 475f), (c.xMin, c.xMax));
        Assert.NotNull(EventSystem.RaycastTopmost(new Vector2(450f, 10f)));
        Assert.Null(EventSystem.RaycastTopmost(new Vector2(10f, 10f)));

        // Null lifts the restriction: the area reads as the whole screen again, and the canvas
        // follows after the next step.
        Screen.SetInterfaceArea(null);
        host.Step();
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), Screen.interfaceArea);
        Assert.Equal(1280f, canvas.rectTransform!.GetScreenRect().xMax, 2);
    }

    /// <summary>
    /// Two lists are compared. The runtime's keeps creation order and includes the nested canvas;
    /// the render scene's leaves the nested one out and sorts by sortingOrder, with b and c, which
    /// tie, staying in creation order. Both drop a canvas that is disabled or whose object is
    /// inactive, with no step in between.
    /// </summary>
    [Fact]
    public void EnabledCanvasesAreListedInCreationOrderAndDrawnBySortingOrder()
    {
        Canvas a = null!, b = null!, c = null!, nested = null!;
        host.Build(() =>
        {
            a = GameObject.CreateUI("a").AddComponent<Canvas>();
            b = GameObject.CreateUI("b").AddComponent<Canvas>();
            c = GameObject.CreateUI("c").AddComponent<Canvas>();
            nested = GameObject.CreateUI("nested", a.transform).AddComponent<Canvas>();
        });
        a.sortingOrder = 5;
        Assert.Equal([a, b, c, nested], host.Runtime.canvases);
        Assert.Equal([b, c, a], RenderScene.canvases);

        b.enabled = false;
        c.gameObject.SetActive(false);
        Assert.Equal([a, nested], host.Runtime.canvases);
        Assert.Equal([a], RenderScene.canvases);

        // A canvas enabled again returns to its creation place between a and nested, not to the
        // end; c stays out because its object is still inactive.
        b.enabled = true;
        Assert.Equal([a, b, nested], host.Runtime.canvases);
    }

    /// <summary>
    /// Back to front means a parent before its children and earlier siblings before later ones, so
    /// "label" comes before "top". An inactive object and a disabled component are both skipped.
    /// </summary>
    [Fact]
    public void GraphicsAreCollectedBackToFront()
    {
        Canvas canvas = null!;
        host.Build(() =>
        {
            var root = GameObject.CreateUI("canvas");
            canvas = root.AddComponent<Canvas>();
            var panel = GameObject.CreateUI("panel", root.transform);
            panel.AddComponent<Image>();
            GameObject.CreateUI("label", panel.transform).AddComponent<Text>();
            var off = GameObject.CreateUI("off", panel.transform);
            off.AddComponent<Image>();
            off.SetActive(false);
            GameObject.CreateUI("disabled", root.transform).AddComponent<Image>().enabled = false;
            GameObject.CreateUI("top", root.transform).AddComponent<Image>();
        });
        var list = new List<Graphic>();
        canvas.CollectGraphics(list);
        Assert.Equal(["panel", "label", "top"], list.Select(g => g.name));
    }
}
