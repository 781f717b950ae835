using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// The root of a screen-space interface: widgets below it are drawn over the 3D scene, in canvas units that map to
/// screen pixels through <see cref="scaleFactor"/>. The canvas covers the screen's interface area (<see cref="Screen.interfaceArea"/>,
/// the whole screen unless the host narrows it); its scale follows that area so a layout made for <see cref="referenceResolution"/> fits other sizes, by width, by height or between the two
/// (<see cref="matchWidthOrHeight"/>, 0 = width, 1 = height, on a logarithmic scale).
/// <para>
/// Put canvases on root objects made with <see cref="GameObject.CreateUI"/>. The canvas drives its own rectangle and
/// local scale (scaleFactor, scaleFactor, 1) every frame, before Start and Update run. A canvas below another enabled
/// canvas is simply part of that canvas; only top-level canvases are drawn and hit-tested on their own, ordered by
/// <see cref="sortingOrder"/> (higher on top), then by creation (later on top).
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private static long nextSerial;

    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 fits the width, 1 the height.</summary>
    public float matchWidthOrHeight;

    [SerializeField] private int _sortingOrder;

    private float _scaleFactor = 1f;

    // Creation order breaks sorting ties; readonly, so a clone gets its own.
    internal readonly long serial = Interlocked.Increment(ref nextSerial);

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (enableHookCalled) Runtime.Current.ui.CanvasesChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit, as of the last frame start (or enable).</summary>
    public float scaleFactor => _scaleFactor;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Not below another enabled canvas, so drawn and hit-tested as its own layer.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return false;
            }
            return true;
        }
    }

    /// <summary>The scale that fits <paramref name="reference"/> into <paramref name="screen"/>, blending width and height fits logarithmically.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logW = ScalarMath.Log2(screen.X / reference.X);
        float logH = ScalarMath.Log2(screen.Y / reference.Y);
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return ScalarMath.Exp2(logW + (logH - logW) * t);
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform)
            EngineLog.Warn($"canvas {name} is on a plain transform; make its object with GameObject.CreateUI so widgets can anchor to it");
    }

    protected internal override void OnEnable()
    {
        var list = Runtime.Current.canvases;
        int at = list.Count;
        while (at > 0 && list[at - 1].serial > serial) at--;
        list.Insert(at, this);
        Runtime.Current.ui.CanvasesChanged();
        if (isRootCanvas) FitScreen(Screen.interfaceArea);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.canvases.Remove(this);
        Runtime.Current.ui.CanvasesChanged();
    }

    /// <summary>Sizes and scales the canvas to cover the screen's interface area; only for top-level canvases.</summary>
    internal void FitScreen(Rect area)
    {
        var screen = new Vector2(MathF.Max(1f, area.width), MathF.Max(1f, area.height));
        _scaleFactor = ComputeScaleFactor(screen, referenceResolution, matchWidthOrHeight);
        var t = transform;
        var scale = new Vector3(_scaleFactor, _scaleFactor, 1f);
        if (t.localScale != scale) t.localScale = scale;
        var middle = area.min + screen * 0.5f;
        if (t is RectTransform rt) rt.DriveAsScreen(screen / _scaleFactor, middle);
        else
        {
            var centre = new Vector3(middle, t.position.Z);
            if (t.position != centre) t.position = centre;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled graphics on active objects below this canvas,
    /// back to front: a parent before its children, earlier siblings before later ones. Lays the widgets out on the way,
    /// so their corners are current.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        if (!isActiveAndEnabled) return;
        if (transform is RectTransform rt) rt.EnsureLayout();
        Walk(transform, results);
    }

    /// <summary>Brings every active widget below the canvas up to date with its parent.</summary>
    internal void LayoutTree()
    {
        if (transform is RectTransform rt) rt.EnsureLayout();
        Walk(transform, null);
    }

    private static void Walk(Transform t, List<Graphic>? results)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        // Walking down from the canvas, the parent is always current here.
        if (t is RectTransform rt) rt.LayoutAgainstParent();
        if (results is not null)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.enabled && !g.isDestroyed) results.Add(g);
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), results);
    }
}
