namespace SpireCrowd.Game;

/// <summary>
/// A role's body glows white for a moment when a blow lands on it, so a hit reads inside a scrum; a killing blow
/// glows brighter and the falling body carries the glow away. The role gets its own material copy as it is made, so
/// a flash costs nothing while the fight runs and lights no other role of its kind.
/// </summary>
public sealed class HitFlash : Component
{
    /// <summary>Seconds a flash takes to fade.</summary>
    public const float Length = 0.2f;

    /// <summary>Added emission at the start of a flash: a wound, a kill.</summary>
    public const float HitGlow = 0.55f, KillGlow = 0.9f;

    public MeshRenderer? stand;
    public MeshRenderer? down;

    [NonSerialized] private Material? own;
    [NonSerialized] private Color4 rest;
    [NonSerialized] private float left;
    [NonSerialized] private float glow;

    protected override void Awake()
    {
        if (!stand) return;
        own = stand!.material;
        rest = own!.emission;
        if (down) down!.material = own;
    }

    /// <summary>Starts a flash; a kill's is the brighter one.</summary>
    public void Flash(bool kill)
    {
        if (own is null) return;
        left = Length;
        glow = kill ? KillGlow : HitGlow;
        Apply(glow);
    }

    /// <summary>How much the flash adds now, 0 once it has faded.</summary>
    public float Current => own is null ? 0f : own.emission.r - rest.r;

    protected override void OnDisable()
    {
        left = 0f;
        if (own is not null) own.emission = rest;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.deltaTime;
        float k = MathF.Max(0f, left / Length);
        Apply(glow * k * k);
    }

    private void Apply(float add) =>
        own!.emission = new Color4(MathF.Min(1f, rest.r + add), MathF.Min(1f, rest.g + add), MathF.Min(1f, rest.b + add), rest.a);
}
