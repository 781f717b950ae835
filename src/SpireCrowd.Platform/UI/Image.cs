namespace SpireCrowd.Platform;

/// <summary>A sprite (or a plain colour when there is none) drawn over the widget's rectangle.</summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    public Sprite? sprite;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Where filling starts; its meaning depends on the method (0 = left / bottom / first corner or edge).</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Fits the sprite inside the rectangle keeping its aspect ratio instead of stretching it.</summary>
    public bool preserveAspect;

    [SerializeField] private float _fillAmount = 1f;

    /// <summary>Share of a filled image that is drawn, held to 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
