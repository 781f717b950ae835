namespace SpireCrowd.Game;

/// <summary>
/// Builds the role content in code: the role animator controller, the player's role kinds, the enemy kinds and bosses,
/// the weapons, the effects and the two widgets that follow roles on the screen.
/// <para>
/// A role template: the root carries <see cref="Role"/>; "stand" (the standing body) holds the animator, a capsule and
/// the event receiver, with the visible "model" (a weapon mount in its hand) and the speed-up effect below it;
/// "down" (the falling body, inactive) holds a rigid body, its own capsule and the limp model. Both bodies stand
/// <see cref="Role.radiusLen"/> out along the root's z, on the ring. Every template root is inactive, so templates
/// never run and their creators activate the copies.
/// </para>
/// </summary>
public static class RoleContent
{
    // Animation lengths in seconds; an attack's hit lands at its ANIM_HIT_PER share of the length and the next
    // swing can start when the length is over, so these set the rhythm of a fight.
    public const float RunLength = 0.6f;
    public const float ReadyLength = 1.2f;
    public const float AttackLength = 0.9f;
    public const float AttackHeavyLength = 1.2f;
    public const float AttackThrustLength = 0.75f;
    public const float AttackSpinLength = 1.05f;
    public const float WinLength = 1.0f;
    public const float ThrowGetLength = 0.35f;
    public const float ThrowRunLength = 0.5f;
    public const float ThrowLength = 0.45f;
    public const float ReadyDashLength = 0.4f;
    public const float DashLength = 0.5f;

    // The ids of the attack skills; the swing is the default skill id.
    public const int SkillSwing = Role.ANIM_ATTACK;
    public const int SkillHeavy = 21;
    public const int SkillThrust = 22;
    public const int SkillSpin = 23;

    /// <summary>The role animator controller: one state per animation id, run blended by "Blend".</summary>
    public static AnimatorController BuildRoleController()
    {
        var c = new AnimatorController("role");
        c.AddParameter(Role.ANIM_CODE, AnimatorControllerParameterType.Int);
        c.AddParameter("Blend", AnimatorControllerParameterType.Float);
        // Run comes first: it is the default state and matches the id's default 0.
        c.AddState("run", RunLength, true, Role.ANIM_CODE, Role.ANIM_RUN);
        c.AddState("ready", ReadyLength, true, Role.ANIM_CODE, Role.ANIM_READY_FIGHT);
        // Attacks loop, so a swing that follows a swing of the same kind flows on into its next cycle.
        c.AddState("attack", AttackLength, true, Role.ANIM_CODE, SkillSwing);
        c.AddState("attack_heavy", AttackHeavyLength, true, Role.ANIM_CODE, SkillHeavy);
        c.AddState("attack_thrust", AttackThrustLength, true, Role.ANIM_CODE, SkillThrust);
        c.AddState("attack_spin", AttackSpinLength, true, Role.ANIM_CODE, SkillSpin);
        c.AddState("win", WinLength, true, Role.ANIM_CODE, Role.ANIM_WIN);
        c.AddState("throw_get", ThrowGetLength, false, Role.ANIM_CODE, Role.ANIM_THROW_GET, "throw_run");
        c.AddState("throw_run", ThrowRunLength, true, Role.ANIM_CODE, Role.ANIM_THROW_RUN);
        c.AddState("throw", ThrowLength, false, Role.ANIM_CODE, Role.ANIM_THROW);
        c.AddState("ready_dash", ReadyDashLength, true, Role.ANIM_CODE, Role.ANIM_READY_DASH);
        c.AddState("dash", DashLength, false, Role.ANIM_CODE, Role.ANIM_DASH);
        return c;
    }

    /// <summary>What sets one role kind apart: its look and how it fights.</summary>
    private sealed record Kind(
        string name,
        Color4 color,
        float modelScale,
        float rootScale = 1f,
        float runSpeed = 3f,
        float size = 0.5f,
        float hitPer = 0.5f,
        float knock = 2f,
        bool canThrow = false,
        bool canDash = false,
        float dashRate = 0f,
        bool lockMove = false,
        bool boss = false,
        float glow = 0f,
        float capsule = 0.25f);

    // Stronger kinds are bigger and quicker, hit earlier in the swing and knock harder; the later ones learn throws and
    // dashes. Their life and damage come from the profile. A thrower's reach stays at 0.7 or below: it releases at the ring
    // plus half its reach and must get there before the fall-off margin of 0.4. Reach is measured between roots; at 0.7 it
    // still covers a small crowd's battle capsule (0.5) touching the anchored guard's, which no push ever brings closer.
    private static readonly Kind[] PlayerKinds =
    [
        new("role_0", new Color4(0.36f, 0.66f, 1.00f), 0.72f, runSpeed: 3.0f, size: 0.72f, hitPer: 0.55f, knock: 2.0f),
        new("role_1", new Color4(0.24f, 0.80f, 0.86f), 0.76f, runSpeed: 3.2f, size: 0.76f, hitPer: 0.52f, knock: 2.3f),
        new("role_2", new Color4(0.34f, 0.84f, 0.42f), 0.80f, runSpeed: 3.4f, size: 0.70f, hitPer: 0.48f, knock: 2.6f, canThrow: true),
        new("role_3", new Color4(1.00f, 0.78f, 0.22f), 0.85f, runSpeed: 3.6f, size: 0.70f, hitPer: 0.45f, knock: 3.0f, canThrow: true,
            canDash: true, dashRate: 0.012f),
        new("role_4", new Color4(1.00f, 0.52f, 0.20f), 0.90f, runSpeed: 3.8f, size: 0.70f, hitPer: 0.42f, knock: 3.4f, canThrow: true,
            canDash: true, dashRate: 0.016f, glow: 0.10f),
        new("role_5", new Color4(0.72f, 0.42f, 1.00f), 0.95f, runSpeed: 4.0f, size: 0.70f, hitPer: 0.40f, knock: 3.8f, canThrow: true,
            canDash: true, dashRate: 0.02f, glow: 0.22f),
    ];

    // The enemies are one dark red family, far from every crowd colour (blue, cyan, green, yellow, orange, violet),
    // so a scrum reads as two sides at a glance.
    private static readonly Kind[] EnemyKinds =
    [
        new("enemy_grunt", new Color4(0.74f, 0.07f, 0.10f), 0.72f, runSpeed: 2.6f, size: 0.72f, hitPer: 0.55f, knock: 2.0f),
        new("enemy_brute", new Color4(0.45f, 0.07f, 0.06f), 0.80f, rootScale: 1.2f, runSpeed: 2.2f, size: 0.70f, hitPer: 0.6f, knock: 2.8f,
            canThrow: true),
        new("enemy_raider", new Color4(0.90f, 0.12f, 0.36f), 0.70f, runSpeed: 3.4f, size: 0.66f, hitPer: 0.5f, knock: 2.2f,
            canDash: true, dashRate: 0.015f),
        // The guard never moves, so its reach is long and its capsule thin enough for any crowd role to reach it.
        new("enemy_guard", new Color4(0.36f, 0.10f, 0.14f), 0.78f, rootScale: 1.15f, size: 1.0f, hitPer: 0.5f, knock: 2.4f, lockMove: true,
            capsule: 0.15f),
    ];

    // Bosses stand out by size and colour.
    private static readonly Kind[] BossKinds =
    [
        new("boss_ogre", new Color4(0.42f, 0.04f, 0.20f), 0.80f, rootScale: 1.7f, runSpeed: 2.0f, size: 0.70f, hitPer: 0.55f, knock: 3.5f,
            canThrow: true, boss: true, glow: 0.12f),
        new("boss_warlord", new Color4(0.14f, 0.06f, 0.08f), 0.82f, rootScale: 2.0f, runSpeed: 1.8f, size: 1.0f, hitPer: 0.5f, knock: 4.0f,
            canDash: true, dashRate: 0.01f, boss: true, glow: 0.25f),
    ];

    private static readonly (string name, string mesh, Color4 color, int[] skills)[] WeaponKinds =
    [
        ("weapon_sword", MeshKinds.WeaponSword, new Color4(0.82f, 0.86f, 0.92f), [SkillSwing, SkillThrust]),
        ("weapon_axe", MeshKinds.WeaponAxe, new Color4(0.72f, 0.52f, 0.32f), [SkillSwing, SkillHeavy]),
        ("weapon_hammer", MeshKinds.WeaponHammer, new Color4(0.55f, 0.58f, 0.66f), [SkillHeavy, SkillSpin]),
        ("weapon_spear", MeshKinds.WeaponSpear, new Color4(0.95f, 0.78f, 0.30f), [SkillThrust, SkillSpin]),
    ];

    /// <summary>Seconds the dust of a laid block and the win's confetti show.</summary>
    public const float DustLife = 0.45f, ConfettiLife = 3.2f;

    /// <summary>Builds every role template under <paramref name="parent"/> (each template inactive).</summary>
    public static RoleTemplates BuildTemplates(Transform parent)
    {
        var controller = BuildRoleController();
        var result = new RoleTemplates { roleController = controller };
        LoadSounds();

        var group = Inactive("skin_group_0", parent);
        var skins = group.AddComponent<RoleGroup>();
        foreach (var kind in PlayerKinds) skins.rolesPrefabs.Add(BuildRole(kind, group.transform, controller));
        result.skinGroups = [skins];

        foreach (var kind in EnemyKinds) result.enemies.Add(BuildRole(kind, parent, controller));
        foreach (var kind in BossKinds) result.bosses.Add(BuildRole(kind, parent, controller));
        foreach (var w in WeaponKinds) result.weapons.Add(BuildWeapon(w.name, w.mesh, w.color, w.skills, parent));

        result.bornGo = BuildEffect("born_effect", MeshKinds.Birth, new Color4(0.55f, 0.95f, 1.00f), 1.0f, 0.9f, parent);
        result.weaponBornGo = BuildEffect("weapon_born_effect", MeshKinds.Birth, new Color4(1.00f, 0.85f, 0.30f), 0.7f, 0.9f, parent);
        result.baoEF = BuildEffect("bao_effect", MeshKinds.Burst, new Color4(1.00f, 0.55f, 0.20f), 1.4f, 1.0f, parent);
        result.dustGo = BuildEffect("lay_dust", MeshKinds.Dust, new Color4(1.00f, 0.97f, 0.90f), 1.0f, DustLife, parent);
        result.confettiGo = BuildEffect("win_confetti", MeshKinds.Confetti, Color4.white, 1.0f, ConfettiLife, parent, glow: 0.15f);
        result.goldGo = BuildCoin(parent);
        return result;
    }

    private static AudioClip? deadClip;
    private static AudioClip[]? hitClips;

    // Missing sound files only leave the roles silent.
    private static void LoadSounds()
    {
        deadClip = Resources.Load<AudioClip>("music/role_dead");
        var hits = new List<AudioClip>();
        for (int i = 0; i < Role.StrikeSoundCount; i++)
        {
            var clip = Resources.Load<AudioClip>("music/hit" + i);
            if (clip != null) hits.Add(clip);
        }
        hitClips = hits.Count > 0 ? hits.ToArray() : null;
    }

    private static GameObject Inactive(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A new object under <paramref name="parent"/>, at <paramref name="localPosition"/> in its frame.</summary>
    public static GameObject Child(string name, Transform parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A material of <paramref name="color"/> that glows by <paramref name="glow"/> of it.</summary>
    public static Material Mat(string name, Color4 color, float glow = 0f) =>
        new(name) { color = color, emission = new Color4(color.r * glow, color.g * glow, color.b * glow, 1f) };

    /// <summary>Draws <paramref name="go"/> as the mesh kind <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static MeshRenderer Renderer(GameObject go, string mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.meshKind = mesh;
        r.sharedMaterial = material;
        return r;
    }

    private static GameObject BuildRole(Kind kind, Transform parent, AnimatorController controller)
    {
        var root = Inactive(kind.name, parent);
        root.transform.localScale = new Vec3(kind.rootScale);
        var body = Mat(kind.name, kind.color, kind.glow);
        float m = kind.modelScale;

        var stand = Child("stand", root.transform);
        var anim = stand.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        var capsule = stand.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = kind.capsule;
        // Never shorter than the widest battle capsule is round, so its bottom stays lifted whatever radius the
        // battle gives it and the crowd slides onto the enemies' cap instead of catching its rim.
        capsule.height = MathF.Max(m * 1.25f, 1.0f);
        // Lifted a little off the feet, so standing on a block is not touching it.
        capsule.center = new Vec3(0f, 0.05f + capsule.height * 0.5f, 0f);
        stand.AddComponent<AnimEventSup>();

        var model = Child("model", stand.transform);
        model.transform.localScale = new Vec3(m);
        var standRenderer = Renderer(model, MeshKinds.Role, body);
        var hand = Child("hand_r", model.transform);
        hand.transform.localPosition = new Vec3(0.32f, 0.52f, 0.10f);
        hand.transform.localEulerAngles = new Vec3(20f, 0f, 0f);
        hand.transform.localScale = new Vec3(0.7f);

        var speedUp = Child("speed_up", stand.transform);
        speedUp.transform.localPosition = new Vec3(0f, m * 0.45f, -0.2f);
        speedUp.transform.localScale = new Vec3(m);
        var speedLook = Mat(kind.name + "_speed", new Color4(0.70f, 0.95f, 1.00f, 0.8f), 0.6f);
        Renderer(speedUp, MeshKinds.SpeedUp, speedLook);
        // The super run's streaks go with its rings.
        var trail = Child("trail", speedUp.transform);
        Renderer(trail, MeshKinds.Trail, speedLook).castShadow = false;
        speedUp.SetActive(false);

        var down = Child("down", root.transform);
        down.transform.localScale = new Vec3(m);
        var rig = down.AddComponent<Rigidbody>();
        rig.mass = 1f;
        rig.drag = 0.1f;
        rig.angularDrag = 0.5f;
        rig.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        var downCapsule = down.AddComponent<CapsuleCollider>();
        downCapsule.radius = 0.3f;
        downCapsule.height = 1.1f;
        downCapsule.center = new Vec3(0f, 0.55f, 0f);
        var downRenderer = Renderer(down, MeshKinds.RoleDown, body);
        down.SetActive(false);

        var flash = root.AddComponent<HitFlash>();
        flash.stand = standRenderer;
        flash.down = downRenderer;

        var role = root.AddComponent<Role>();
        role.hitFlash = flash;
        role.deadSound = deadClip;
        role.attackSound = hitClips;
        role.roleAnim = anim;
        role.roleStandGo = stand;
        role.roleDownGo = down;
        role.roleDownRig = rig;
        role.speedUpEffect = speedUp;
        role.weaponGos = [hand];
        role.isBoss = kind.boss;
        role.isLockMove = kind.lockMove;
        role.runSpeed = kind.runSpeed;
        role.size = kind.size;
        role.isAcceptThrow = kind.canThrow;
        role.isAcceptDash = kind.canDash;
        role.dashWaitTime = 0.3f;
        role.dashGoTime = 0.2f;
        role.dashSkillTime = 0.25f;
        role.dashRate = kind.dashRate;
        role.attackSkills =
        [
            Skill(SkillSwing, kind.hitPer, kind.knock),
            Skill(SkillHeavy, kind.hitPer + 0.1f, kind.knock + 1f),
            Skill(SkillThrust, kind.hitPer - 0.1f, kind.knock - 0.5f),
            Skill(SkillSpin, kind.hitPer + 0.05f, kind.knock + 0.5f),
        ];
        // The bodies stand out on the ring: roles that nobody pushes out (idle roles, members made after a revival)
        // keep this offset, and the creators that want another one set it themselves.
        role.UpdateRadiusLen(1f);
        return root;
    }

    private static AttackSkill Skill(int id, float hitPer, float knock) =>
        new() { ANIM_INDEX = id, ANIM_HIT_PER = Math.Clamp(hitPer, 0.1f, 0.9f), POWER = knock };

    private static Weapon BuildWeapon(string name, string mesh, Color4 color, int[] skills, Transform parent)
    {
        var go = Inactive(name, parent);
        Renderer(go, mesh, Mat(name, color, 0.05f));
        var box = go.AddComponent<BoxCollider>();
        // A trigger: a swung blade must not shove the crowd around (nor off the tower); the bodies do the pushing.
        box.isTrigger = true;
        box.size = new Vec3(0.12f, 0.8f, 0.12f);
        box.center = new Vec3(0f, 0.4f, 0f);
        var weapon = go.AddComponent<Weapon>();
        weapon.acceptSkills = [.. skills];
        return weapon;
    }

    private static GameObject BuildEffect(string name, string mesh, Color4 color, float scale, float life, Transform parent, float glow = 0.8f)
    {
        var go = Inactive(name, parent);
        go.transform.localScale = new Vec3(scale);
        Renderer(go, mesh, Mat(name, color, glow)).castShadow = false;
        go.AddComponent<DelayDestory>().delayTime = life;
        return go;
    }

    private static GameObject BuildCoin(Transform parent)
    {
        var go = Inactive("gold", parent);
        go.transform.localScale = new Vec3(0.3f);
        Renderer(go, MeshKinds.Coin, Mat("gold", new Color4(1.00f, 0.80f, 0.18f), 0.35f));
        var rig = go.AddComponent<Rigidbody>();
        rig.mass = 0.1f;
        rig.angularDrag = 1f;
        var shape = go.AddComponent<SphereCollider>();
        shape.radius = 0.4f;
        // Coins bounce for a moment and go; a whole fight's gold never piles up on the pillar.
        go.AddComponent<DelayDestory>().delayTime = 2.5f;
        return go;
    }

    /// <summary>
    /// The caught marker and the life bar templates, inactive children of the interface canvas. Both are anchored to
    /// the canvas's lower left corner, so their anchored position is the canvas point they stand on.
    /// </summary>
    public static (BeCatch beCatch, LifeProgress lifeProgress) BuildWidgets(Transform canvas)
    {
        var marker = UIBuilder.Node("be_catch", canvas, Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f));
        UIBuilder.Rect(marker).pivot = new Vector2(0.5f, 0f);
        UIBuilder.Img("shadow", marker.transform, UIBuilder.Center, new Vector2(0f, -6f), new Vector2(104f, 104f), UISprites.Circle, UIPalette.Shadow);
        UIBuilder.Img("disc", marker.transform, UIBuilder.Center, Vector2.Zero, new Vector2(104f, 104f), UISprites.Circle, UIPalette.Orange);
        UIBuilder.Img("ring", marker.transform, UIBuilder.Center, Vector2.Zero, new Vector2(112f, 112f), UISprites.Ring, UIPalette.White);
        UIBuilder.Label("mark", marker.transform, UIBuilder.Center, new Vector2(0f, 2f), new Vector2(104f, 104f), "!", 76, UIPalette.White,
            outline: 3f);
        var beCatch = marker.AddComponent<BeCatch>();
        marker.SetActive(false);

        var bar = UIBuilder.Node("life_progress", canvas, Vector2.Zero, Vector2.Zero, new Vector2(220f, 46f));
        UIBuilder.Rect(bar).pivot = new Vector2(0.5f, 0f);
        var body = UIBuilder.Node("body", bar.transform, UIBuilder.Center, Vector2.Zero, new Vector2(220f, 46f));
        UIBuilder.Img("back", body.transform, UIBuilder.Center, Vector2.Zero, new Vector2(220f, 46f), UISprites.Pill, UIPalette.Ink.WithAlpha(0.85f));
        var fill = UIBuilder.Filled("fill", body.transform, UIBuilder.Center, Vector2.Zero, new Vector2(208f, 34f), UISprites.Pill, UIPalette.Red,
            Image.FillMethod.Horizontal);
        var text = UIBuilder.Label("life", body.transform, UIBuilder.Center, new Vector2(0f, 1f), new Vector2(208f, 40f), "", 30, UIPalette.White,
            outline: 2.5f);
        var lifeProgress = bar.AddComponent<LifeProgress>();
        lifeProgress.bodyGo = body;
        lifeProgress.topImg = fill;
        lifeProgress.lifeTxt = text;
        body.SetActive(false);
        bar.SetActive(false);
        return (beCatch, lifeProgress);
    }
}
