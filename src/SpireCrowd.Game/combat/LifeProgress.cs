namespace SpireCrowd.Game;

/// <summary>The life bar over a boss: shown only while the boss is alive and hurt.</summary>
public sealed class LifeProgress : Component
{
    private const float Offset = 150f;

    public GameObject? bodyGo;
    public Image? topImg;
    public Text? lifeTxt;
    [NonSerialized] public Role? nowRole;
    [NonSerialized] public float maxLife;

    // The text is rebuilt only when the life changes, so a visible bar allocates nothing per frame.
    [NonSerialized] private float shownLife = float.NaN;

    /// <summary>Called on the template: a bar in the same canvas that follows <paramref name="targetRole"/>.</summary>
    public LifeProgress CreateLifeProgress(Role targetRole, float maxLife)
    {
        var bar = Instantiate(this, transform.parent);
        var t = bar.transform;
        t.eulerAngles = Vec3.Zero;
        t.localScale = Vec3.One;
        bar.gameObject.SetActive(true);
        bar.nowRole = targetRole;
        bar.maxLife = maxLife;
        // A boss's life runs from tens of thousands down in uneven hits: every number it may show is made now.
        NumberTexts.PrepareGrouped((int)MathF.Min(maxLife + 2f, NumberTexts.GroupedLimit));
        return bar;
    }

    protected override void Update()
    {
        var role = nowRole;
        if (role && role!.life > 0f && role.life < maxLife)
        {
            WidgetPlacement.Place(transform as RectTransform, role.transform.position, Offset);
            if (bodyGo) bodyGo!.SetActive(true);
            if (topImg) topImg!.fillAmount = role.life / maxLife;
            if (lifeTxt && role.life != shownLife)
            {
                shownLife = role.life;
                lifeTxt!.text = NumberTexts.Grouped(role.life + 1f);
            }
        }
        else if (bodyGo)
        {
            bodyGo!.SetActive(false);
        }
    }
}
