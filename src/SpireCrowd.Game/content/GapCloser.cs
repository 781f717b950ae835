namespace SpireCrowd.Game;

/// <summary>
/// Closes the hole a hidden widget leaves in a column: while <see cref="gap"/> is hidden, the widgets around it move
/// by <see cref="shift"/> canvas units (up when positive) into its room; shown again, they go back where they were
/// built (or, with <see cref="whenShown"/>, they make room while it is shown). Only widgets that take no clicks are
/// moved, so a press never lands where a button just was.
/// </summary>
public sealed class GapCloser : Component
{
    public GameObject? gap;
    public List<RectTransform> moved = new();
    public float shift;

    /// <summary>Moves while <see cref="gap"/> is shown instead: to make room for it.</summary>
    public bool whenShown;

    private readonly List<float> builtY = new();

    protected override void LateUpdate()
    {
        if (builtY.Count != moved.Count)
        {
            builtY.Clear();
            for (int i = 0; i < moved.Count; i++) builtY.Add(moved[i] ? moved[i].anchoredPosition.Y : 0f);
        }
        float offset = (gap && gap!.activeSelf) == whenShown ? shift : 0f;
        for (int i = 0; i < moved.Count; i++)
        {
            var rt = moved[i];
            if (!rt) continue;
            var p = rt.anchoredPosition;
            float y = builtY[i] + offset;
            if (p.Y != y) rt.anchoredPosition = new Vector2(p.X, y);
        }
    }
}
