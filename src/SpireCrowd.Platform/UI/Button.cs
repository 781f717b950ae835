namespace SpireCrowd.Platform;

/// <summary>
/// A pressable widget. The pointer hits it through a graphic on its object or below it (a label on the button counts);
/// pressing it and releasing over the same button invokes <see cref="onClick"/> once. A button that is not interactable
/// still catches the pointer but does nothing. <see cref="targetGraphic"/> (by default the graphic on the same object)
/// is tinted with the colour of the current <see cref="state"/>.
/// </summary>
public sealed class Button : Component
{
    [SerializeField] private bool _interactable = true;

    [SerializeField] private UIEvent _onClick = new();

    /// <summary>The graphic tinted by the button's look; found on the same object when left empty.</summary>
    public Graphic? targetGraphic;

    public Color4 normalColor = Color4.white;
    public Color4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color4 disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    // Pointer state, owned by the interface system.
    internal bool pointerDown;
    internal bool pointerInside;

    public UIEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new UIEvent();
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) pointerDown = false;
        }
    }

    /// <summary>What the renderer draws: disabled when not interactable, pressed while the pointer holds it and is over it.</summary>
    public ButtonState state
    {
        get
        {
            if (!_interactable) return ButtonState.Disabled;
            return pointerDown && pointerInside ? ButtonState.Pressed : ButtonState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color4 currentColor => state switch
    {
        ButtonState.Pressed => pressedColor,
        ButtonState.Disabled => disabledColor,
        _ => normalColor,
    };

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
        if (targetGraphic == null && GetComponentInChildren<Graphic>(true) == null)
            EngineLog.Warn($"button {name} has no graphic, so the pointer cannot reach it");
    }

    protected internal override void OnEnable()
    {
        var g = targetGraphic;
        if (g is not null && !g.isDestroyed) g.tintSource = this;
    }

    protected internal override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        var g = targetGraphic;
        if (g is not null && ReferenceEquals(g.tintSource, this)) g.tintSource = null;
    }
}
