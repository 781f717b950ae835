namespace SpireCrowd.Game;

/// <summary>Puts a screen widget over a world point: screen pixels into canvas units, raised by an offset.</summary>
internal static class WidgetPlacement
{
    private static Canvas? canvas;
    private static Runtime? canvasRuntime;

    /// <summary>The interface canvas: the first canvas found in the scene, remembered until it goes away.</summary>
    private static Canvas? FindCanvas()
    {
        var runtime = Runtime.Current;
        if (canvas && ReferenceEquals(canvasRuntime, runtime)) return canvas;
        canvas = null;
        canvasRuntime = runtime;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<Canvas>();
            if (found != null)
            {
                canvas = found;
                break;
            }
        }
        return canvas;
    }

    public static void Place(RectTransform? widget, Vec3 world, float offset)
    {
        var cam = Camera.main;
        var c = FindCanvas();
        if (widget == null || !cam || !c) return;
        float s = c!.transform.localScale.X;
        if (s == 0f) return;
        var p = cam!.WorldToScreenPoint(world);
        // The canvas may cover only part of the screen; its lower left corner is the widgets' origin.
        var area = Screen.interfaceArea;
        widget.anchoredPosition = new Vector2((p.X - area.x) / s, (p.Y - area.y) / s + offset * s);
    }

    internal static void ResetForTests()
    {
        canvas = null;
        canvasRuntime = null;
    }
}
