namespace SpireCrowd.Platform;

/// <summary>
/// Something drawn on a canvas over its widget's rectangle. With <see cref="raycastTarget"/> set it also catches the
/// pointer, whatever its alpha, so a fully transparent image is an invisible blocker.
/// </summary>
public abstract class Graphic : Component
{
    public Color4 color = Color4.white;

    public bool raycastTarget = true;

    // The button whose colour looks tint this graphic; set by the button while it is enabled.
    internal Button? tintSource;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The colour to draw with: <see cref="color"/> tinted by a button's look for its current state.</summary>
    public Color4 drawColor
    {
        get
        {
            var b = tintSource;
            return b is not null && !b.isDestroyed && b.isActiveAndEnabled ? color * b.currentColor : color;
        }
    }

    /// <summary>Whether the pointer test would hit this graphic at a screen point (ignoring what lies on top).</summary>
    public bool ContainsScreenPoint(System.Numerics.Vector2 screen)
    {
        var rt = rectTransform;
        return rt is not null && rt.ContainsScreenPoint(screen);
    }
}
