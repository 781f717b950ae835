namespace SpireCrowd.Game;

/// <summary>One star of the rating panel: passes its own image to the panel and glows once it holds the lit sprite.</summary>
public sealed class RateStar : Component
{
    public RatePanel? panel;
    public Image? image;
    public Color4 litColor = UIPalette.Gold;
    public Color4 unlitColor = new(0.82f, 0.80f, 0.86f, 1f);

    public void Press()
    {
        if (panel) panel!.OnStar(image);
    }

    protected override void LateUpdate()
    {
        if (!image || !panel) return;
        var want = ReferenceEquals(image!.sprite, panel!.yellowStar) ? litColor : unlitColor;
        if (image.color != want) image.color = want;
    }
}
