/*
 * Builds one square holder with four stacked looks, each assembled from simple tinted sprites, and
 * hands them to a WeaponIcon component. That component's LateUpdate then keeps active only the
 * look matching the clamped weapon level. Parts are placed in hundredths of the box, measured from
 * its centre, and later parts lie over earlier ones, so the order of the Part calls matters.
 */
using static SpireCrowd.Game.UIBuilder;

namespace SpireCrowd.Game;

/// <summary>
/// Flat pictures of the crowd's weapons (sword, axe, hammer, spear, in the order of <see cref="RoleContent"/>'s kinds
/// and in their colours), each drawn inside a square box so it stays between a card's title and its level.
/// </summary>
public static class WeaponIcons
{
    private static readonly Color4 Wood = new(0.50f, 0.30f, 0.18f, 1f);
    private static readonly Color4 Steel = new(0.82f, 0.86f, 0.92f, 1f);
    private static readonly Color4 SteelDark = new(0.55f, 0.60f, 0.70f, 1f);

    /// <summary>The picture of the carried weapon in a box of <paramref name="box"/> canvas units at <paramref name="position"/>.</summary>
    public static WeaponIcon Build(Transform card, Vector2 position, float box)
    {
        var holder = Node("weaponIcon", card, Center, position, new Vector2(box, box));
        var icon = holder.AddComponent<WeaponIcon>();
        // One design unit is a hundredth of the box: a box of 150 gives 1.5, so the 24 × 68 blade
        // becomes 36 × 102.
        float u = box / 100f;
        // The array order is the weapon level: 0 picks the sword, 3 and above the spear.
        icon.looks = [Sword(holder.transform, u), Axe(holder.transform, u), Hammer(holder.transform, u), Spear(holder.transform, u)];
        return icon;
    }

    private static GameObject Look(string name, Transform holder) => Fill(name, holder);

    /// <summary>
    /// To stay in the box a part must keep within -50 to 50 on both axes: the sword's blade, at y
    /// 16 and 68 high, spans -18 to 50.
    /// </summary>
    private static void Part(Transform look, string name, float u, float x, float y, float w, float h, Sprite sprite, Color4 color, float turn = 0f)
    {
        var img = Img(name, look, Center, new Vector2(x * u, y * u), new Vector2(w * u, h * u), sprite, color);
        if (turn != 0f) img.transform.localRotation = Rotations.Euler(0f, 0f, turn);
    }

    private static GameObject Sword(Transform holder, float u)
    {
        var t = Look("sword", holder).transform;
        Part(t, "blade", u, 0f, 16f, 24f, 68f, UISprites.Pill, Steel);
        Part(t, "edge", u, 4f, 18f, 6f, 56f, UISprites.Pill, SteelDark);
        Part(t, "guard", u, 0f, -20f, 66f, 14f, UISprites.Pill, UIPalette.GoldDark);
        Part(t, "grip", u, 0f, -34f, 14f, 20f, UISprites.Pill, Wood);
        Part(t, "pommel", u, 0f, -42f, 14f, 14f, UISprites.Circle, UIPalette.GoldDark);
        return t.gameObject;
    }

    private static GameObject Axe(Transform holder, float u)
    {
        var t = Look("axe", holder).transform;
        Part(t, "haft", u, -6f, -4f, 14f, 92f, UISprites.Pill, Wood);
        Part(t, "head", u, 16f, 26f, 44f, 46f, UISprites.Rounded, new Color4(0.72f, 0.52f, 0.32f, 1f));
        Part(t, "bit", u, 30f, 26f, 14f, 46f, UISprites.Pill, Steel);
        return t.gameObject;
    }

    private static GameObject Hammer(Transform holder, float u)
    {
        var t = Look("hammer", holder).transform;
        Part(t, "haft", u, 0f, -8f, 14f, 84f, UISprites.Pill, Wood);
        Part(t, "head", u, 0f, 30f, 74f, 38f, UISprites.Rounded, new Color4(0.55f, 0.58f, 0.66f, 1f));
        Part(t, "band", u, 0f, 30f, 14f, 40f, UISprites.Rounded, SteelDark);
        return t.gameObject;
    }

    private static GameObject Spear(Transform holder, float u)
    {
        var t = Look("spear", holder).transform;
        Part(t, "shaft", u, 0f, -9f, 10f, 80f, UISprites.Pill, Wood);
        // Turned by 45 degrees, the 30-unit square becomes a diamond at most about 42 units tall,
        // reaching from roughly 7 to 49; the collar drawn later covers its lower corner.
        Part(t, "tip", u, 0f, 28f, 30f, 30f, UISprites.Rounded, new Color4(0.95f, 0.78f, 0.30f, 1f), turn: 45f);
        Part(t, "tipEdge", u, 0f, 36f, 8f, 18f, UISprites.Pill, Steel);
        Part(t, "collar", u, 0f, 14f, 22f, 10f, UISprites.Pill, UIPalette.GoldDark);
        return t.gameObject;
    }
}
