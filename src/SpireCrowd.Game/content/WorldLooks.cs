namespace SpireCrowd.Game;

/// <summary>
/// The world's materials and templates: dangerous blocks in red with a deeper red trim (a lid or a band), pastel stairs (one colour per
/// weapon kind), the golden winning tile, the stone pillar, clouds, the sky and stand-in enemies.
/// Blocks are 10 degree ring segments with the pivot on the tower axis, modelled z-up: at the block's own yaw 0
/// the segment spans the directions -10 to 0 degrees, between 2.2 and 3.3 world units out (model units times the
/// grid's 1.3 scale), one layer tall.
/// </summary>
internal static class WorldLooks
{
    private const float TileScale = 1.3f;
    private const float InnerRadius = 2.2f / TileScale;
    private const float OuterRadius = 3.3f / TileScale;

    /// <summary>Stair colours in weapon order (sword, axe, hammer, spear).</summary>
    private static readonly (string kind, string hex)[] stairLooks =
    [
        ("sword", "#8EE3C8"),
        ("axe", "#FFC69A"),
        ("hammer", "#C9B6F2"),
        ("spear", "#9CD2FF"),
    ];

    public sealed class Palette
    {
        public readonly List<Material> stairs = new();
        public readonly Material danger = Make("danger", "#D8263C", "#3A0008");
        // Deeper red than the block, lit like it: a black trim read as a hole in the tower, not as part of the block.
        public readonly Material trim = Make("danger_trim", "#9C1024", "#2A0006");
        public readonly Material win = Make("win_gold", "#FFD447", "#4A3A00");
        public readonly Material stone = Make("pillar_stone", "#EFE7DA");
        public readonly Material band = Make("pillar_band", "#F0B48A");
        public readonly Material cloud = new("cloud") { color = new Color4(1f, 1f, 1f, 0.88f) };
        public readonly Material sky = Make("sky", "#8FC8F5");

        public Palette()
        {
            foreach (var (kind, hex) in stairLooks) stairs.Add(Make("stair_" + kind, hex));
            sky.SetFloat("_Rotation", 0f);
        }

        /// <summary>The block materials: the stairs' looks, then the dangerous look last.</summary>
        public List<Material> BlockMats() => [.. stairs, danger];
    }

    private static Material Make(string name, string hex, string? emission = null) => new(name)
    {
        color = Color4.FromHex(hex),
        emission = emission is null ? Color4.black : Color4.FromHex(emission),
    };

    /// <summary>The stair templates, one per weapon kind, in weapon order.</summary>
    public static List<GameObject> Stairs(Transform parent, Palette palette)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < stairLooks.Length; i++)
            list.Add(BlockTemplate("stair_" + stairLooks[i].kind, parent, palette.stairs[i], false, null));
        return list;
    }

    /// <summary>Three dangerous looks: plain, with a dark red lid, with a dark red band round the outside.</summary>
    public static List<GameObject> Dangers(Transform parent, Palette palette) =>
    [
        BlockTemplate("danger_plain", parent, palette.danger, true, null),
        BlockTemplate("danger_lidded", parent, palette.danger, true, model =>
            Decoration("lid", model, MeshKinds.WinTile, palette.trim, new Vec3(0f, 0f, Levels.StepHigh), new Vec3(1f, 1f, 0.6f))),
        BlockTemplate("danger_banded", parent, palette.danger, true, model =>
            Decoration("band", model, MeshKinds.Block, palette.trim, new Vec3(0f, 0f, Levels.StepHigh * 0.35f), new Vec3(1.04f, 1.04f, 0.3f))),
    ];

    private static GameObject BlockTemplate(string name, Transform parent, Material material, bool danger, Action<Transform>? decorate)
    {
        var root = Child(name, parent);
        var block = root.AddComponent<Block>();
        block.isDanger = danger;

        // Roles meet blocks through trigger contacts, so the box sits on the block's own object. It is a little
        // smaller than the segment where roles run, so a role on top of a block, or beside it, does not touch it.
        var box = root.AddComponent<BoxCollider>();
        float mid = (InnerRadius + OuterRadius) * 0.5f;
        float half = 5f * Rotations.Deg2Rad;
        box.center = new Vec3(mid * ScalarMath.Sin(-half), -mid * ScalarMath.Cos(-half), Levels.StepHigh * 0.5f);
        box.size = new Vec3(2f * mid * ScalarMath.Sin(half) * 0.9f, (OuterRadius - InnerRadius) * 0.9f, Levels.StepHigh - 0.06f);

        var model = Child("model", root.transform);
        var renderer = Renderer(model, MeshKinds.Block, material);
        block.moveModel = model.transform;
        block.meshRenderer = renderer;
        decorate?.Invoke(model.transform);
        return root;
    }

    private static void Decoration(string name, Transform parent, string meshKind, Material material, Vec3 position, Vec3 scale)
    {
        var go = Child(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        Renderer(go, meshKind, material);
    }

    public static GameObject WinTile(Transform parent, Palette palette)
    {
        var go = Child("win_tile", parent);
        Renderer(go, MeshKinds.WinTile, palette.win);
        return go;
    }

    /// <summary>The pillar model: a stone cylinder one layer tall, its mesh on a child, ringed every few layers.</summary>
    public static GameObject Pillar(Transform parent, Palette palette)
    {
        var root = Child("pillar", parent);
        var pillar = root.AddComponent<BasePillar>();
        var model = Child("model", root.transform);
        Renderer(model, MeshKinds.Pillar, palette.stone);
        pillar.modelTran = model.transform;
        var bands = root.AddComponent<PillarBands>();
        bands.meshKind = MeshKinds.Pillar;
        bands.material = palette.band;
        return root;
    }

    public static GameObject Cloud(Transform parent, Palette palette)
    {
        var go = Child("cloud", parent);
        var r = Renderer(go, MeshKinds.Cloud, palette.cloud);
        r.castShadow = false;
        return go;
    }

    /// <summary>
    /// The cloud layer: puffs on a loose ring round the tower. The layer is tilted -90 about x like the tower's
    /// pieces, so the puffs lie in its x-y plane and its z turn spins them about the tower axis.
    /// </summary>
    public static Transform CloudLayer(Transform parent, GameObject cloudTemplate)
    {
        var layer = Child("clouds", parent).transform;
        layer.localEulerAngles = new Vec3(-90f, 0f, 0f);
        const int puffs = 14;
        for (int i = 0; i < puffs; i++)
        {
            // Golden-angle spacing spreads the puffs without a visible pattern.
            float angle = i * 137.5f * Rotations.Deg2Rad;
            // Beyond the camera's orbit round the tower, so the puffs frame the climb instead of hiding it.
            float radius = 21f + (i * 7 % 5) * 2.4f;
            var puff = EngineObject.Instantiate(cloudTemplate, layer);
            puff.name = "cloud";
            puff.transform.localPosition = new Vec3(ScalarMath.Cos(angle) * radius, ScalarMath.Sin(angle) * radius, (i % 3 - 1) * 0.8f);
            puff.transform.localEulerAngles = new Vec3(0f, 0f, i * 41f);
            float s = 2.6f + (i * 5 % 4) * 0.8f;
            puff.transform.localScale = new Vec3(s, s * 0.8f, s * 0.6f);
        }
        return layer;
    }

    public static Sky_ctrl Sky(Transform? parent, Palette palette)
    {
        var go = new GameObject("sky");
        if (parent != null) go.transform.SetParent(parent, false);
        var r = Renderer(go, MeshKinds.Sky, palette.sky);
        r.castShadow = false;
        r.receiveShadows = false;
        var sky = go.AddComponent<Sky_ctrl>();
        sky.material = palette.sky;
        return sky;
    }

    /// <summary>A stand-in enemy until the real role templates exist: a role root and a body to draw.</summary>
    public static GameObject StandInEnemy(EnemyKind kind, Transform parent)
    {
        var root = Child(kind.name, parent);
        root.transform.localScale = new Vec3(kind.scale, kind.scale, kind.scale);
        var role = root.AddComponent<Role>();
        role.isBoss = kind.boss;
        var body = Child("stand", root.transform);
        Renderer(body, MeshKinds.Role, new Material(kind.name) { color = kind.color });
        role.roleStandGo = body;
        return root;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static MeshRenderer Renderer(GameObject go, string meshKind, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.meshKind = meshKind;
        r.sharedMaterial = material;
        return r;
    }
}
