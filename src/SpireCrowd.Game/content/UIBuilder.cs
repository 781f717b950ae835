namespace SpireCrowd.Game;

/// <summary>
/// Small helpers that build interface widgets in canvas units (the layout is made for 1080 × 1920).
/// Positions are relative to an anchor point of the parent; graphics catch the pointer only when asked,
/// so the HUD never stops a touch from reaching the run.
/// </summary>
public static class UIBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = Center;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A widget covering its whole parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Center;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return go;
    }

    public static Image Img(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color4 color, bool raycast = false)
    {
        var go = Node(name, parent, anchor, position, size);
        return AddImage(go, sprite, color, raycast);
    }

    public static Image AddImage(GameObject go, Sprite? sprite, Color4 color, bool raycast)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        if (sprite is not null && sprite.border != Vector4.Zero) img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A filled image (a bar or a ring) whose fill amount shows a share.</summary>
    public static Image Filled(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color4 color, Image.FillMethod method)
    {
        var img = Img(name, parent, anchor, position, size, sprite, color);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = method == Image.FillMethod.Radial360 ? 2 : 0;
        img.fillClockwise = true;
        return img;
    }

    /// <summary>A label; with <paramref name="localized"/> its object's name is its key in the text table.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color4 color, bool localized = false, float outline = 0f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent, anchor, position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = align;
        label.fontStyle = FontStyle.Bold;
        label.raycastTarget = false;
        if (outline > 0f)
        {
            label.outlineWidth = outline;
            label.outlineColor = UIPalette.TextOutline;
        }
        if (localized) go.AddComponent<LocalizationText>();
        return label;
    }

    /// <summary>A rounded face with a drop shadow under it, both children of <paramref name="holder"/>.</summary>
    public static Image Face(Transform holder, Vector2 size, Sprite sprite, Color4 color, Color4 edge, bool raycast)
    {
        Img("shadow", holder, Center, new Vector2(0f, -10f), size, sprite, UIPalette.Shadow);
        Img("edge", holder, Center, new Vector2(0f, -5f), size, sprite, edge);
        return Img("face", holder, Center, Vector2.Zero, size, sprite, color, raycast);
    }

    /// <summary>A big friendly button: shadow, darker rim and face; the press calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static Button Btn(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color4 color, Color4 edge,
        EngineObject target, string method, Sprite? sprite = null)
    {
        var go = Node(name, parent, anchor, position, size);
        var face = Face(go.transform, size, sprite ?? UISprites.Pill, color, edge, raycast: true);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        // Opaque, so a closed button greys out instead of showing its rim through the face.
        button.disabledColor = new Color4(0.66f, 0.66f, 0.70f, 1f);
        button.onClick.AddPersistentListener(target, method);
        return button;
    }

    /// <summary>Catches every touch behind a pop-up, so the run and the start screen do not react under it.</summary>
    public static Image Dim(Transform panel)
    {
        var dim = Fill("dim", panel);
        // Past the canvas's sides too: on a window wider than the phone the world there is dimmed and blocked as well.
        ((RectTransform)dim.transform).sizeDelta = new Vector2(DimReach, DimReach);
        return AddImage(dim, null, UIPalette.Dim, raycast: true);
    }

    /// <summary>How far a dim reaches past its panel, in canvas units: wider than any window's sides at the smallest scale.</summary>
    public const float DimReach = 40000f;

    /// <summary>A gold coin: a disc with a lighter centre.</summary>
    public static GameObject Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var go = Node(name, parent, anchor, position, new Vector2(size, size));
        AddImage(go, UISprites.Circle, UIPalette.GoldDark, false);
        Img("shine", go.transform, Center, new Vector2(0f, size * 0.04f), new Vector2(size * 0.78f, size * 0.78f), UISprites.Circle, UIPalette.Gold);
        Img("mark", go.transform, Center, new Vector2(0f, size * 0.04f), new Vector2(size * 0.22f, size * 0.44f), UISprites.Pill, UIPalette.GoldDark);
        return go;
    }

    /// <summary>A little figure: head and body, for the crowd counter and the crowd offer.</summary>
    public static GameObject Figure(string name, Transform parent, Vector2 position, float height, Color4 color)
    {
        var go = Node(name, parent, Center, position, new Vector2(height * 0.6f, height));
        Img("head", go.transform, Center, new Vector2(0f, height * 0.3f), new Vector2(height * 0.38f, height * 0.38f), UISprites.Circle, color);
        Img("body", go.transform, Center, new Vector2(0f, -height * 0.2f), new Vector2(height * 0.58f, height * 0.52f), UISprites.Pill, color);
        return go;
    }

    public static RectTransform Rect(GameObject go) => (RectTransform)go.transform;
}
