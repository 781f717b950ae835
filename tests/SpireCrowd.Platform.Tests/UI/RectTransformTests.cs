/*
 * Checks the arithmetic that links anchors, pivot, anchored position, size and offsets to a
 * widget's actual rectangle. Most tests work on plain object trees and read results straight after
 * setting a property, since layout there must follow without a frame; only the screen-point test
 * builds a canvas and steps the host. Parent gives a 400 x 200 root centred on the origin, Child
 * hangs widgets on it, and Near compares vectors within a small tolerance. Later tests cover
 * resizing, direct placement, reparenting, cloning and hit tests.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.UI;

public class RectTransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first five vectors are inputs and the last four, starting at size, are the expected
    /// results. ToString returns the name so that test output identifies the case.
    /// </summary>
    public sealed record LayoutCase(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta,
        Vector2 size, Vector2 local, Vector2 offsetMin, Vector2 offsetMax)
    {
        public override string ToString() => name;
    }

    // The parent is 400 x 200 with its pivot in the middle, so its rectangle spans (-200, -100) to (200, 100).
    public static TheoryData<LayoutCase> Layouts => new()
    {
        new("centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50),
            size: new(100, 50), local: new(10, 20), offsetMin: new(-40, -5), offsetMax: new(60, 45)),
        new("stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -10),
            size: new(380, 190), local: new(0, 0), offsetMin: new(10, 5), offsetMax: new(-10, -5)),
        new("bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(50, 50),
            size: new(50, 50), local: new(-195, -95), offsetMin: new(5, 5), offsetMax: new(55, 55)),
        new("top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 40),
            size: new(400, 40), local: new(0, 90), offsetMin: new(0, -50), offsetMax: new(0, -10)),
        new("right edge, pivot right", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-20, 0), new(60, 60),
            size: new(60, 60), local: new(180, 0), offsetMin: new(-80, -30), offsetMax: new(-20, 30)),
    };

    /// <summary>
    /// Having no parent rectangle to stretch against, its size is simply sizeDelta. Its centred
    /// pivot sits at the origin, so local positions of direct children equal their world positions.
    /// </summary>
    private static RectTransform Parent()
    {
        var p = (RectTransform)GameObject.CreateUI("parent").transform;
        p.sizeDelta = new Vector2(400, 200);
        return p;
    }

    private static RectTransform Child(RectTransform parent, string name = "child")
        => (RectTransform)GameObject.CreateUI(name, parent).transform;

    /// <summary>
    /// Allows for float rounding. The strict comparison also fails when a component is NaN.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the offsets are the
    /// corners' distances from their anchors. For "top bar", width is 1 x 400 + 0 and height 0 x
    /// 200 + 40; the pivot lies at 100 - 10 = 90, the top edge is 10 below the anchor, and the
    /// bottom edge is at -10 - 40 = -50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizePlaceTheRectangle(LayoutCase c)
    {
        var rt = Child(Parent());
        rt.anchorMin = c.anchorMin;
        rt.anchorMax = c.anchorMax;
        rt.pivot = c.pivot;
        rt.anchoredPosition = c.anchoredPosition;
        rt.sizeDelta = c.sizeDelta;

        Near(c.size, rt.rect.size);
        // The rectangle is in the widget's own space, where the pivot is the origin, so its lower
        // corner depends on pivot and size but not on position.
        Near(-c.pivot * c.size, rt.rect.min);
        Near(c.local, new Vector2(rt.localPosition.X, rt.localPosition.Y));
        Near(c.offsetMin, rt.offsetMin);
        Near(c.offsetMax, rt.offsetMax);
    }

    /// <summary>
    /// Moving one corner changes sizeDelta and also anchoredPosition, by a share that depends on
    /// the pivot; the uneven pivots catch a wrong share. With pivot 0.5 the lower offset starts at
    /// (7 - 15, -3 - 6) = (-8, -9) and must still be that after offsetMax is set.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    public void SettingOneOffsetMovesOnlyThatCorner(float px, float py)
    {
        var rt = Child(Parent());
        rt.anchorMin = new Vector2(0.2f, 0.1f);
        rt.anchorMax = new Vector2(0.6f, 0.9f);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(7, -3);
        rt.sizeDelta = new Vector2(30, 12);
        var keptMin = rt.offsetMin;

        rt.offsetMax = new Vector2(-15, -25);
        Near(new Vector2(-15, -25), rt.offsetMax);
        Near(keptMin, rt.offsetMin);

        var keptMax = rt.offsetMax;
        rt.offsetMin = new Vector2(12, 4);
        Near(new Vector2(12, 4), rt.offsetMin);
        Near(keptMax, rt.offsetMax);

        // Stretched by 0.4 x 400 and 0.8 x 200 between the anchors, then by the offsets.
        Near(new Vector2(160 - 15 - 12, 160 - 25 - 4), rt.rect.size);
    }

    /// <summary>
    /// sizeDelta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60. With the default
    /// centred pivot the anchored position is the midpoint of the offsets, (10 - 30) / 2 = -10 and
    /// (20 - 40) / 2 = -10.
    /// </summary>
    [Fact]
    public void OffsetsAreWhatAFullStretchWithMarginsNeeds()
    {
        var rt = Child(Parent());
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Near(new Vector2(-40, -60), rt.sizeDelta);
        Near(new Vector2(-10, -10), rt.anchoredPosition);
        Near(new Vector2(360, 140), rt.rect.size);
    }

    /// <summary>
    /// The requested size is the final one, so the anchor span is taken off to get sizeDelta: 150 -
    /// 0.5 x 400 = -50 across and 50 - 1 x 200 = -150 up.
    /// </summary>
    [Fact]
    public void SizeWithCurrentAnchorsCountsTheAnchorSpan()
    {
        var rt = Child(Parent());
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 50);
        Near(new Vector2(150, 50), rt.rect.size);
        Near(new Vector2(-50, -150), rt.sizeDelta);
    }

    /// <summary>
    /// No step runs between the resize and the checks. The parent's lower-left corner moves to
    /// (-300, -150), which puts "corner" at (-295, -145). "inner" is two levels down and follows
    /// the top-right corner of the stretched "fill" to (300, 150), so the change must pass through
    /// the whole chain.
    /// </summary>
    [Fact]
    public void ChildrenFollowAChangeOfTheirParentsRectangleAtOnce()
    {
        var parent = Parent();
        var corner = Child(parent, "corner");
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;
        corner.anchoredPosition = new Vector2(5, 5);
        var fill = Child(parent, "fill");
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        var inner = Child(fill, "inner");
        inner.anchorMin = inner.anchorMax = inner.pivot = Vector2.One;
        inner.anchoredPosition = Vector2.Zero;

        parent.sizeDelta = new Vector2(600, 300);

        Near(new Vector2(-295, -145), new Vector2(corner.localPosition.X, corner.localPosition.Y));
        Near(new Vector2(600, 300), fill.rect.size);
        Near(new Vector2(300, 150), new Vector2(inner.position.X, inner.position.Y));
        Near(new Vector2(5, 5), corner.anchoredPosition);
    }

    /// <summary>
    /// Setting localPosition works backwards to an anchored position: (150, 60) minus the anchor
    /// point (200, 100) is (-50, -40). That offset is then what survives a resize, so with the
    /// corner at (300, 200) the widget lands at (250, 160).
    /// </summary>
    [Fact]
    public void ADirectlyPlacedWidgetKeepsItsPlaceAsItsAnchoredPosition()
    {
        var parent = Parent();
        var rt = Child(parent);
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.localPosition = new Vector3(150, 60, 0);

        // The anchor point is the parent's top-right corner (200, 100).
        Near(new Vector2(-50, -40), rt.anchoredPosition);

        parent.sizeDelta = new Vector2(600, 400);
        Near(new Vector2(250, 160), new Vector2(rt.localPosition.X, rt.localPosition.Y));
    }

    [Fact]
    public void AWidgetPlacedAtAScreenPointStaysThereThroughTheFramesLayout()
    {
        RectTransform marker = null!;
        host.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            marker = Child((RectTransform)canvas.transform, "marker");
        });
        host.Step();
        // Under a canvas at scale 1, world units are screen pixels. The step that follows lays the
        // canvas out again and would pull the marker back if its anchored position had not been
        // updated from this assignment.
        marker.position = new Vector3(100, 200, 0);
        host.Step();
        Assert.Equal(new Vector3(100, 200, 0), marker.position);
        // The canvas centre is the screen centre (540, 960).
        Near(new Vector2(-440, -760), marker.anchoredPosition);
    }

    /// <summary>
    /// Big's lower-left corner is (-500, -500). Without keeping the world place, a holds its offset
    /// of 10 and lands at -490. With it, b stays at world (-190, -90), so its offset becomes (310,
    /// 410).
    /// </summary>
    [Fact]
    public void ReparentingKeepsTheAnchoredPositionUnlessTheWorldPlaceIsKept()
    {
        var small = Parent();
        var big = (RectTransform)GameObject.CreateUI("big").transform;
        big.sizeDelta = new Vector2(1000, 1000);
        var a = Child(small, "a");
        var b = Child(small, "b");
        foreach (var rt in new[] { a, b })
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(10, 10);
        }
        var bWorld = b.position;
        var c = Child(small, "c");
        c.anchorMin = c.anchorMax = c.pivot = Vector2.Zero;
        // The offset must be derived from small's corner: -180 + 200 = 20 and -70 + 100 = 30.
        // Working it out only after the move, against big, would give (320, 430) instead.
        c.localPosition = new Vector3(-180, -70, 0);   // 20 in from small's corner, not read before the move

        a.SetParent(big, worldPositionStays: false);
        b.SetParent(big, worldPositionStays: true);
        c.SetParent(big, worldPositionStays: false);

        Near(new Vector2(10, 10), a.anchoredPosition);
        Near(new Vector2(-490, -490), new Vector2(a.localPosition.X, a.localPosition.Y));
        Assert.Equal(bWorld, b.position);
        Near(new Vector2(-190 + 500, -90 + 500), b.anchoredPosition);
        Near(new Vector2(20, 30), c.anchoredPosition);
        Near(new Vector2(-480, -470), new Vector2(c.localPosition.X, c.localPosition.Y));
    }

    /// <summary>
    /// A clone keeps its layout inputs and not its computed place: under big it sits at -500 + 10
    /// and -500 + 20. Its child is laid out as well, the label measuring 30 - 4 by 40 - 4. Under
    /// the same parent the clone coincides with the template.
    /// </summary>
    [Fact]
    public void ACloneLaysItselfOutAgainstItsNewParent()
    {
        var small = Parent();
        var big = (RectTransform)GameObject.CreateUI("big").transform;
        big.sizeDelta = new Vector2(1000, 1000);
        var template = Child(small, "template");
        template.anchorMin = template.anchorMax = template.pivot = Vector2.Zero;
        template.anchoredPosition = new Vector2(10, 20);
        template.sizeDelta = new Vector2(30, 40);
        var label = Child(template, "label");
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        label.sizeDelta = new Vector2(-4, -4);

        var copy = (RectTransform)EngineObject.Instantiate(template, big);
        var sameParent = (RectTransform)EngineObject.Instantiate(template, small);

        Near(new Vector2(10, 20), copy.anchoredPosition);
        Near(new Vector2(-490, -480), new Vector2(copy.localPosition.X, copy.localPosition.Y));
        Near(new Vector2(30, 40), copy.rect.size);
        Near(new Vector2(26, 36), ((RectTransform)copy.GetChild(0)).rect.size);
        Assert.Equal(template.localPosition, sameParent.localPosition);
    }

    /// <summary>
    /// The 100 x 20 widget doubled is 200 x 40, and the quarter turn swaps the sides, giving x
    /// 480..520 and y 400..600 around (500, 500). The point 90 above the centre is therefore inside
    /// and the one 90 to the right is outside.
    /// </summary>
    [Fact]
    public void ScreenPointsMapIntoARotatedAndScaledWidget()
    {
        var rt = (RectTransform)GameObject.CreateUI("w").transform;
        rt.sizeDelta = new Vector2(100, 20);
        rt.position = new Vector3(500, 500, 0);
        rt.localRotation = Rotations.Euler(0, 0, 90);
        rt.localScale = new Vector3(2, 2, 1);

        // Turned a quarter, the 200 x 40 screen footprint stands upright.
        Assert.True(rt.ContainsScreenPoint(new Vector2(500, 590)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(590, 500)));
        var screen = rt.GetScreenRect();
        Near(new Vector2(480, 400), screen.min);
        Near(new Vector2(520, 600), screen.max);

        // A zero scale cannot be inverted to map a screen point back into the widget, so the test
        // must answer false even at its own centre.
        rt.localScale = Vector3.Zero;
        Assert.False(rt.ContainsScreenPoint(new Vector2(500, 500)));
    }
}
