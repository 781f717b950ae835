using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// The transform of an interface widget: a rectangle placed relative to its parent's rectangle.
/// The anchors are fractions of the parent's rectangle; <see cref="anchoredPosition"/> is where the pivot sits relative
/// to the anchor point, and <see cref="sizeDelta"/> is how much larger the rectangle is than the span of its anchors.
/// <para>
/// The anchored position is what is kept: when the parent's rectangle changes, or the widget moves to another parent
/// without keeping its world position, the local position follows. Writing <c>localPosition</c> or <c>position</c>
/// directly (a marker following a point on screen) is honoured too: the next read takes the anchored position from it.
/// </para>
/// Under a screen-space canvas world units are screen pixels, origin bottom left.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [SerializeField] private Vector2 _anchorMin = Half;
    [SerializeField] private Vector2 _anchorMax = Half;
    [SerializeField] private Vector2 _pivot = Half;
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    // What the local position was last derived from. Saved with the rest so a copy knows its local position
    // agrees with its anchored position, and only a new parent or a direct write makes it lay out again.
    [SerializeField] private Vector2 _writtenLocal;
    [SerializeField] private Transform? _layoutParent;
    [SerializeField] private Vector2 _layoutParentSize;
    [SerializeField] private Vector2 _layoutParentPivot = Half;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { EnsureLayout(); _anchorMin = value; Relayout(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { EnsureLayout(); _anchorMax = value; Relayout(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { EnsureLayout(); _pivot = value; Relayout(); }
    }

    public Vector2 anchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set { EnsureLayout(); _anchoredPosition = value; Relayout(); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { EnsureLayout(); _sizeDelta = value; Relayout(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { EnsureLayout(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            EnsureLayout();
            var change = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { EnsureLayout(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            EnsureLayout();
            var change = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in this widget's own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors and the pivot where they are.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        EnsureLayout();
        int i = (int)axis;
        var parentSize = ParentSize(out _);
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) _sizeDelta.X = size - span;
        else _sizeDelta.Y = size - span;
        Relayout();
    }

    /// <summary>World corners, lower left first, going clockwise (lower left, upper left, upper right, lower right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = ScalarMath.TransformPoint(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = ScalarMath.TransformPoint(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = ScalarMath.TransformPoint(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = ScalarMath.TransformPoint(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The screen pixels the widget covers (the bounds of its corners), for a widget under a screen-space canvas.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The screen point in this widget's own units (relative to its pivot); false when the widget has no area to map onto.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        if (!ScalarMath.InvertAffine(localToWorldMatrix, out var inv))
        {
            local = default;
            return false;
        }
        var p = ScalarMath.TransformPoint(new Vector3(screen, position.Z), inv);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Whether the screen point falls inside the rectangle (edges included); a widget scaled to nothing contains no point.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenPointToLocalPoint(screen, out var local)) return false;
        return rect.Contains(local);
    }

    private Vector2 Size()
    {
        EnsureLayout();
        var parentSize = ParentSize(out _);
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 ParentSize(out Vector2 parentPivot)
    {
        if (parent is RectTransform p)
        {
            parentPivot = p._pivot;
            return p.SizeFromCache();
        }
        // Outside any rectangle the anchors have nothing to span.
        parentPivot = Half;
        return Vector2.Zero;
    }

    // The parent is laid out already when this is called, so its size follows from its own cached parent size.
    private Vector2 SizeFromCache() => _layoutParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The canvas's hold on its own rectangle: anchored at the origin, centred on the screen, as large as the screen in canvas units.</summary>
    internal void DriveAsScreen(Vector2 size, Vector2 centre)
    {
        EnsureLayout();
        if (_anchorMin == Vector2.Zero && _anchorMax == Vector2.Zero && _pivot == Half && _sizeDelta == size && _anchoredPosition == centre) return;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Half;
        _sizeDelta = size;
        _anchoredPosition = centre;
        Relayout();
    }

    /// <summary>The hit test of the pointer pass, which has laid everything out already.</summary>
    internal bool ContainsLaidOutScreenPoint(Vector2 screen)
    {
        if (!ScalarMath.InvertAffine(localToWorldMatrix, out var inv)) return false;
        var p = ScalarMath.TransformPoint(new Vector3(screen, position.Z), inv);
        var size = SizeFromCache();
        float x = p.X + _pivot.X * size.X, y = p.Y + _pivot.Y * size.Y;
        return x >= 0f && x <= size.X && y >= 0f && y <= size.Y;
    }

    /// <summary>Brings this widget and those above it up to date (a changed parent rectangle, a new parent, a direct write).</summary>
    internal void EnsureLayout()
    {
        if (parent is RectTransform p) p.EnsureLayout();
        LayoutAgainstParent();
    }

    internal override void ParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The transform kept the world place; the anchored position is whatever gives that place under the new parent.
            if (parent is RectTransform p) p.EnsureLayout();
            LayoutAgainstParent(keepPlace: true);
            return;
        }
        // A hand placement not yet read belongs to the old parent: take it as an anchored position there first.
        var local = localPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (localXY != _writtenLocal)
        {
            _anchoredPosition = localXY - AnchorPoint(_layoutParentSize, _layoutParentPivot);
            _writtenLocal = localXY;
        }
        EnsureLayout();
    }

    /// <summary>Lays out this widget against a parent that is known to be up to date; true when something moved.</summary>
    internal bool LayoutAgainstParent(bool keepPlace = false)
    {
        var size = ParentSize(out var parentPivot);
        var local = localPosition;
        var localXY = new Vector2(local.X, local.Y);
        bool sameParent = ReferenceEquals(_layoutParent, parent);
        bool directWrite = keepPlace || localXY != _writtenLocal;
        if (sameParent && !directWrite && size == _layoutParentSize && parentPivot == _layoutParentPivot) return false;

        if (directWrite)
        {
            // Someone placed the widget by hand (or re-parented it keeping its world place): keep that place.
            _anchoredPosition = localXY - AnchorPoint(size, parentPivot);
        }
        _layoutParent = parent;
        _layoutParentSize = size;
        _layoutParentPivot = parentPivot;
        WriteLocal(local);
        return true;
    }

    /// <summary>After a change of this widget's own settings: place it, then let the widgets below follow.</summary>
    private void Relayout()
    {
        WriteLocal(localPosition);
        LayoutChildren(this);
    }

    private static void LayoutChildren(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            // Below a plain transform the anchors span nothing, so nothing there depends on this rectangle.
            if (t.GetChild(i) is not RectTransform rt) continue;
            rt.LayoutAgainstParent();
            LayoutChildren(rt);
        }
    }

    private void WriteLocal(Vector3 current)
    {
        var xy = AnchorPoint(_layoutParentSize, _layoutParentPivot) + _anchoredPosition;
        _writtenLocal = xy;
        if (current.X != xy.X || current.Y != xy.Y) localPosition = new Vector3(xy, current.Z);
    }

    // Where the pivot sits, in the parent's local space, when the anchored position is zero.
    private Vector2 AnchorPoint(Vector2 parentSize, Vector2 parentPivot)
        => parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot - parentPivot);
}
