using System.Numerics;
using SpireCrowd.Platform;
using Levels = SpireCrowd.Game.Levels;
using MeshKinds = SpireCrowd.Game.MeshKinds;
using MeshSizes = SpireCrowd.Game.MeshSizes;

namespace SpireCrowd.Desktop;

/// <summary>
/// The shapes behind every mesh kind the game's templates name. Tower pieces are modelled z-up as the tower's x tilt of
/// -90 expects; everything else is y-up facing +z. Built once, then only copied into batches.
/// </summary>
public sealed class ProceduralMeshes
{
    /// <summary>Block radii in model units; the block's 1.3 scale puts them at 2.2 to 3.3 world units.</summary>
    public const float BlockInner = 1.7f, BlockOuter = 2.55f;

    /// <summary>The bevels on the top edges of a block and a winning tile, in model units: what their light versions leave out.</summary>
    public const float BlockBevel = 0.035f, TileBevel = 0.025f;

    /// <summary>A tower piece is one of the game's layers tall and one of its slots wide.</summary>
    public static readonly float LayerHeight = Levels.StepHigh, SlotDegrees = Levels.StepRot;

    public const float PillarRadius = 1.65f;

    private static readonly Vector4 Wood = new(0.55f, 0.36f, 0.2f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.8f, 0.25f, 1f);
    // Weapons are about 0.8 long, grip at the origin, as their colliders expect.
    private static readonly Matrix4x4 WeaponScale = Matrix4x4.CreateScale(1.3f);

    private static readonly Vector4 Steel = new(0.85f, 0.88f, 0.92f, 1f);

    public ProceduralMeshes()
    {
        block = BuildBlock();
        winTile = BuildWinTile();
        lightBlock = BuildBlock(light: true);
        lightWinTile = BuildWinTile(light: true);
        pillar = BuildPillar();
        swords = BuildSword();
        axe = BuildAxe();
        hammer = BuildHammer();
        spear = BuildSpear();
        lightSword = BuildLightSword();
        lightAxe = BuildLightAxe();
        lightHammer = BuildLightHammer();
        lightSpear = BuildLightSpear();
        coin = BuildCoin();
        burst = BuildBurst();
        dust = BuildDust();
        trail = BuildTrail();
        confetti = BuildConfetti();
        birth = BuildBirth();
        speedUp = BuildSpeedUp();
        cloud = BuildCloud();
        shadow = BuildShadow();
        placeholder = BuildPlaceholder();
    }

    public MeshTemplate block { get; }
    public MeshTemplate winTile { get; }

    /// <summary>A block and a winning tile without their bevels, one face a side: for a layer too far off to show them.</summary>
    public MeshTemplate lightBlock { get; }
    public MeshTemplate lightWinTile { get; }
    public MeshTemplate pillar { get; }
    public MeshTemplate swords { get; }
    public MeshTemplate axe { get; }
    public MeshTemplate hammer { get; }
    public MeshTemplate spear { get; }
    public MeshTemplate coin { get; }

    /// <summary>The weapons as a crowd figure holds them, a few pixels long: the same outline from a third of the triangles.</summary>
    public MeshTemplate lightSword { get; }
    public MeshTemplate lightAxe { get; }
    public MeshTemplate lightHammer { get; }
    public MeshTemplate lightSpear { get; }
    public MeshTemplate burst { get; }
    public MeshTemplate dust { get; }
    public MeshTemplate trail { get; }
    public MeshTemplate confetti { get; }
    public MeshTemplate birth { get; }
    public MeshTemplate speedUp { get; }
    public MeshTemplate cloud { get; }


    /// <summary>A flat disc of radius 1 facing up, dark in the middle and clear at the rim.</summary>
    public MeshTemplate shadow { get; }

    /// <summary>Drawn for a mesh kind nobody knows, so the object is at least visible.</summary>
    public MeshTemplate placeholder { get; }

    /// <summary>The template of a static or simple kind; null for the kinds drawn by their own code (roles, sky).</summary>
    public MeshTemplate? ForKind(string kind) => kind switch
    {
        MeshKinds.Block => block,
        MeshKinds.WinTile => winTile,
        MeshKinds.Pillar => pillar,
        MeshKinds.WeaponSword => swords,
        MeshKinds.WeaponAxe => axe,
        MeshKinds.WeaponHammer => hammer,
        MeshKinds.WeaponSpear => spear,
        MeshKinds.Coin => coin,
        MeshKinds.Burst => burst,
        MeshKinds.Dust => dust,
        MeshKinds.Trail => trail,
        MeshKinds.Confetti => confetti,
        MeshKinds.Birth => birth,
        MeshKinds.SpeedUp => speedUp,
        MeshKinds.Cloud => cloud,
        _ => null,
    };

    /// <summary>A weapon kind's light version; null for anything else.</summary>
    public MeshTemplate? LightWeapon(string kind) => kind switch
    {
        MeshKinds.WeaponSword => lightSword,
        MeshKinds.WeaponAxe => lightAxe,
        MeshKinds.WeaponHammer => lightHammer,
        MeshKinds.WeaponSpear => lightSpear,
        _ => null,
    };

    private static MeshTemplate BuildBlock(bool light = false)
    {
        var b = new MeshBuilder();
        // A hair of gap between neighbours shows each block; the top catches the light a little more.
        b.RingSegment(BlockInner, BlockOuter, 0.15f - SlotDegrees, -0.15f, 0f, LayerHeight, light ? 1 : 2, light ? 0f : BlockBevel, new Vector4(1.1f, 1.1f, 1.1f, 1f));
        var built = b.Build(light ? MeshKinds.Block + " light" : MeshKinds.Block);
        Occlude(built);
        return built;
    }

    /// <summary>The share of light a block's walls keep at their foot, where the block or pillar under them shades them.</summary>
    public const float BlockFootLight = 0.6f;

    /// <summary>
    /// Ambient occlusion baked into a block's vertex tints: its walls darken toward their foot, its underside and the
    /// wall against the pillar more, so a stair sits on what is under it without a shadow pass.
    /// </summary>
    private static void Occlude(MeshTemplate block)
    {
        for (int i = 0; i < block.vertices.Length; i++)
        {
            ref var v = ref block.vertices[i];
            float up = Math.Clamp(v.position.Z / LayerHeight, 0f, 1f);
            float k = BlockFootLight + (1f - BlockFootLight) * up;
            if (v.normal.Z < -0.5f) k = BlockFootLight * 0.8f;
            else if (v.normal.Z > 0.5f) k = 1f;
            float r = new Vector2(v.position.X, v.position.Y).Length();
            if (r < BlockInner + 0.01f && v.normal.Z < 0.5f) k *= 0.85f;
            v.tint = new Vector4(v.tint.X * k, v.tint.Y * k, v.tint.Z * k, v.tint.W);
        }
    }

    private static MeshTemplate BuildWinTile(bool light = false)
    {
        var b = new MeshBuilder { glow = 0.15f };
        b.RingSegment(BlockInner, BlockOuter, 0.3f - SlotDegrees, -0.3f, 0f, 0.12f, light ? 1 : 2, light ? 0f : TileBevel, new Vector4(1.2f, 1.2f, 1.2f, 1f));
        return b.Build(light ? MeshKinds.WinTile + " light" : MeshKinds.WinTile);
    }

    /// <summary>The tower pieces with a light version, and the size of what it leaves out (model units).</summary>
    public Dictionary<MeshTemplate, (MeshTemplate light, float detail)> LightTowerPieces() => new(ReferenceEqualityComparer.Instance)
    {
        [block] = (lightBlock, BlockBevel),
        [winTile] = (lightWinTile, TileBevel),
    };

    private static MeshTemplate BuildPillar()
    {
        var b = new MeshBuilder { matrix = Matrix4x4.CreateRotationX(MathF.PI / 2f) };
        b.Cylinder(Vector3.Zero, 0f, LayerHeight, PillarRadius, PillarRadius, 36, capBottom: false);
        return b.Build(MeshKinds.Pillar);
    }

    private static MeshTemplate BuildSword()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.09f, 0.06f, 0.024f, 0.024f, 6);
        b.Paint(Gold, 0f).Box(new Vector3(0f, 0.075f, 0f), new Vector3(0.17f, 0.035f, 0.05f));
        b.Paint(Vector4.One, 1f).Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.055f, 0.42f, 0.016f));
        b.Cylinder(new Vector3(0f, 0f, 0f), 0.51f, 0.6f, 0.039f, 0f, 4, capBottom: true);
        return b.Build(MeshKinds.WeaponSword);
    }

    private static MeshTemplate BuildAxe()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.12f, 0.55f, 0.025f, 0.022f, 6);
        b.Paint(Vector4.One, 1f).Box(new Vector3(0.1f, 0.44f, 0f), new Vector3(0.17f, 0.2f, 0.035f));
        b.Box(new Vector3(0.2f, 0.44f, 0f), new Vector3(0.05f, 0.28f, 0.02f));
        b.Paint(Steel * 0.7f + new Vector4(0, 0, 0, 0.3f), 0f).Box(new Vector3(-0.04f, 0.44f, 0f), new Vector3(0.07f, 0.08f, 0.05f));
        return b.Build(MeshKinds.WeaponAxe);
    }

    private static MeshTemplate BuildHammer()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.12f, 0.42f, 0.026f, 0.026f, 6);
        b.Paint(Vector4.One, 1f).Box(new Vector3(0f, 0.47f, 0f), new Vector3(0.3f, 0.16f, 0.16f));
        b.Paint(Gold, 0f).Box(new Vector3(0f, 0.47f, 0f), new Vector3(0.08f, 0.18f, 0.18f));
        return b.Build(MeshKinds.WeaponHammer);
    }

    private static MeshTemplate BuildSpear()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.3f, 0.6f, 0.02f, 0.02f, 6);
        b.Paint(Vector4.One, 1f).Cylinder(Vector3.Zero, 0.6f, 0.8f, 0.05f, 0f, 4);
        b.Paint(new Vector4(0.9f, 0.2f, 0.2f, 1f), 0f).Cylinder(Vector3.Zero, 0.56f, 0.6f, 0.035f, 0.035f, 6);
        return b.Build(MeshKinds.WeaponSpear);
    }

    // Light weapons: three-sided hafts without caps (their ends are too small to see), flat parts as diamonds in section.
    private static MeshTemplate BuildLightSword()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.09f, 0.06f, 0.029f, 0.029f, 3, false, false);
        b.Paint(Gold, 0f).Sphere(new Vector3(0f, 0.075f, 0f), new Vector3(0.1f, 0.025f, 0.035f), 4, 2);
        // The blade is a flattened four-sided rod and point: its corners lie on the axes, so the normals stay true.
        b.matrix = Matrix4x4.CreateScale(1f, 1f, 0.3f) * WeaponScale;
        b.Paint(Vector4.One, 1f).Cylinder(Vector3.Zero, 0.06f, 0.51f, 0.036f, 0.036f, 4, false, false);
        b.Cylinder(Vector3.Zero, 0.51f, 0.6f, 0.036f, 0f, 4, false, false);
        return b.Build(MeshKinds.WeaponSword + " light");
    }

    private static MeshTemplate BuildLightAxe()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.12f, 0.55f, 0.03f, 0.027f, 3, false, false);
        b.Paint(Vector4.One, 1f).Box(new Vector3(0.0825f, 0.44f, 0f), new Vector3(0.285f, 0.27f, 0.03f));
        return b.Build(MeshKinds.WeaponAxe + " light");
    }

    private static MeshTemplate BuildLightHammer()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.12f, 0.42f, 0.031f, 0.031f, 3, false, false);
        b.Paint(Vector4.One, 1f).Box(new Vector3(0f, 0.47f, 0f), new Vector3(0.3f, 0.17f, 0.17f));
        return b.Build(MeshKinds.WeaponHammer + " light");
    }

    private static MeshTemplate BuildLightSpear()
    {
        var b = new MeshBuilder { matrix = WeaponScale };
        b.Paint(Wood, 0f).Cylinder(Vector3.Zero, -0.3f, 0.56f, 0.024f, 0.024f, 3, false, false);
        b.Paint(new Vector4(0.9f, 0.2f, 0.2f, 1f), 0f).Cylinder(Vector3.Zero, 0.56f, 0.6f, 0.042f, 0.042f, 3, false, false);
        b.Paint(Vector4.One, 1f).Cylinder(Vector3.Zero, 0.6f, 0.8f, 0.05f, 0f, 4);
        return b.Build(MeshKinds.WeaponSpear + " light");
    }

    private static MeshTemplate BuildCoin()
    {
        // Standing on edge (axis along z) so its spin about y shows both faces.
        var b = new MeshBuilder { matrix = Matrix4x4.CreateRotationX(MathF.PI / 2f), glow = 0.25f };
        const float R = MeshSizes.CoinAcross / 2f;
        b.Paint(Gold, 0.4f, 0.25f).Cylinder(Vector3.Zero, -0.06f, 0.06f, R, R, 18);
        b.Paint(Gold * 1.15f, 0.4f, 0.35f).Cylinder(Vector3.Zero, 0.06f, 0.085f, 0.31f, 0.27f, 14, capBottom: false);
        b.Cylinder(Vector3.Zero, -0.085f, -0.06f, 0.27f, 0.31f, 14, capTop: false);
        return b.Build(MeshKinds.Coin);
    }

    private static MeshTemplate BuildBurst()
    {
        var b = new MeshBuilder { glow = 1f };
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            b.matrix = MeshBuilder.FromTo(Vector3.UnitY, dir);
            b.Paint(new Vector4(1f, 1f, 1f, 0.9f), 1f, 1f).Cylinder(Vector3.Zero, 0.05f, 0.5f + 0.2f * (float)rng.NextDouble(), 0.06f, 0f, 4);
        }
        b.matrix = Matrix4x4.Identity;
        b.Paint(new Vector4(1.2f, 1.2f, 1.2f, 0.8f), 1f, 1f).Sphere(Vector3.Zero, new Vector3(0.16f), 8, 5);
        return b.Build(MeshKinds.Burst);
    }

    /// <summary>Three streaks behind a running body (along -z), each a crossed pair of ribbons fading to nothing at its tail.</summary>
    private static MeshTemplate BuildTrail()
    {
        var b = new MeshBuilder { glow = 1f };
        const float Length = 1.3f;
        foreach (var (x, y, w) in new[] { (0f, -0.1f, 0.09f), (-0.16f, -0.3f, 0.06f), (0.16f, -0.3f, 0.06f) })
        {
            var head = new Vector3(x, y, -0.15f);
            var tail = new Vector3(x, y, -0.15f - Length);
            var across = new[] { new Vector3(w, 0f, 0f), new Vector3(0f, w, 0f) };
            foreach (var side in across)
            {
                b.Paint(new Vector4(1f, 1f, 1f, 0.75f), 1f, 1f);
                b.Quad(head - side, head + side, tail + side * 0.2f, tail - side * 0.2f, Vector3.Normalize(Vector3.Cross(side, Vector3.UnitZ)));
            }
        }
        var built = b.Build(MeshKinds.Trail);
        // Clear at the tail: the streak fades out behind the body.
        for (int i = 0; i < built.vertices.Length; i++)
        {
            ref var v = ref built.vertices[i];
            float along = Math.Clamp((-0.15f - v.position.Z) / Length, 0f, 1f);
            v.tint.W *= 1f - along;
        }
        return built;
    }

    private static MeshTemplate BuildDust()
    {
        // A ring of soft puffs round the block's top, lit a little so they read as dust rather than light.
        var b = new MeshBuilder { glow = 0.5f };
        b.Paint(new Vector4(1f, 1f, 1f, 0.7f), 1f, 0.5f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            b.Sphere(new Vector3(MathF.Cos(a) * 0.42f, 0.04f * (i % 3), MathF.Sin(a) * 0.42f), new Vector3(0.13f + 0.03f * (i % 2), 0.09f, 0.13f), 5, 3);
        }
        return b.Build(MeshKinds.Dust);
    }

    /// <summary>Paper bits in the party colours, scattered through a squat cylinder 2.6 round and 1.6 tall.</summary>
    private static MeshTemplate BuildConfetti()
    {
        var b = new MeshBuilder { glow = 0.25f };
        Vector4[] colours =
        [
            new(1f, 0.32f, 0.36f, 1f), new(1f, 0.82f, 0.2f, 1f), new(0.3f, 0.78f, 1f, 1f),
            new(0.42f, 0.9f, 0.45f, 1f), new(0.85f, 0.45f, 1f, 1f), new(1f, 1f, 1f, 1f),
        ];
        var rng = new Random(21);
        for (int i = 0; i < 90; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, r = 2.6f * MathF.Sqrt((float)rng.NextDouble());
            var at = new Vector3(MathF.Cos(a) * r, (float)rng.NextDouble() * 1.6f, MathF.Sin(a) * r);
            var normal = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            var side = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * 0.07f;
            var up = Vector3.Cross(normal, side) * 1.5f;
            b.Paint(colours[i % colours.Length], 0f, 0.25f);
            b.Quad(at - side - up, at + side - up, at + side + up, at - side + up, normal);
        }
        return b.Build(MeshKinds.Confetti);
    }

    private static MeshTemplate BuildBirth()
    {
        var b = new MeshBuilder { glow = 1f };
        b.Paint(new Vector4(1f, 1f, 1f, 0.55f), 1f, 1f).Cylinder(Vector3.Zero, 0f, 0.9f, 0.42f, 0.3f, 20, false, false);
        b.Paint(new Vector4(1f, 1f, 1f, 0.9f), 1f, 1f).Cylinder(Vector3.Zero, 0f, 0.05f, 0.5f, 0.5f, 20, false, false);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            b.Sphere(new Vector3(MathF.Cos(a) * 0.38f, 0.3f + 0.1f * i, MathF.Sin(a) * 0.38f), new Vector3(0.045f), 5, 3);
        }
        return b.Build(MeshKinds.Birth);
    }

    private static MeshTemplate BuildSpeedUp()
    {
        var b = new MeshBuilder { glow = 1f };
        b.Paint(new Vector4(1f, 1f, 1f, 0.6f), 1f, 1f);
        for (int ring = 0; ring < 3; ring++)
        {
            float y = 0.2f + ring * 0.28f, r = 0.5f - ring * 0.06f, start = ring * 2.1f;
            const int Steps = 10;
            for (int s = 0; s < Steps; s++)
            {
                float a0 = start + s * 0.3f, a1 = a0 + 0.3f;
                float w0 = 0.07f * (1f - (float)s / Steps), w1 = 0.07f * (1f - (float)(s + 1) / Steps);
                var p0 = new Vector3(MathF.Cos(a0) * r, y, MathF.Sin(a0) * r);
                var p1 = new Vector3(MathF.Cos(a1) * r, y, MathF.Sin(a1) * r);
                var n0 = Vector3.Normalize(p0 with { Y = 0 });
                b.Quad(p0 - Vector3.UnitY * w0, p1 - Vector3.UnitY * w1, p1 + Vector3.UnitY * w1, p0 + Vector3.UnitY * w0, n0);
            }
        }
        return b.Build(MeshKinds.SpeedUp);
    }

    private static MeshTemplate BuildCloud()
    {
        var b = new MeshBuilder { glow = 0.35f };
        b.Paint(Vector4.One, 1f, 0.35f);
        // A cloud can fill a third of the screen, so its puffs are rounder than the rest; the overlapping puffs hide
        // each other's outlines, so a dozen sides each are enough.
        b.Sphere(new Vector3(0f, 0f, 0f), new Vector3(1f, 0.72f, 0.85f), 12, 8);
        b.Sphere(new Vector3(0.95f, -0.12f, 0.1f), new Vector3(0.75f, 0.55f, 0.65f), 12, 7);
        b.Sphere(new Vector3(-0.95f, -0.16f, -0.05f), new Vector3(0.7f, 0.5f, 0.6f), 12, 7);
        b.Sphere(new Vector3(0.35f, 0.38f, -0.15f), new Vector3(0.65f, 0.5f, 0.55f), 12, 7);
        b.Sphere(new Vector3(-0.4f, 0.3f, 0.25f), new Vector3(0.58f, 0.45f, 0.5f), 12, 7);
        return b.Build(MeshKinds.Cloud);
    }

    private static MeshTemplate BuildShadow()
    {
        var b = new MeshBuilder { glow = 1f, paint = 0f, tint = new Vector4(0f, 0f, 0f, 0f) };
        // Clear at the rim, so the corners of its outline never show: eight slices look round.
        const int Segments = 8;
        for (int s = 0; s < Segments; s++)
        {
            float a0 = 2f * MathF.PI * s / Segments, a1 = 2f * MathF.PI * (s + 1) / Segments;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            b.Triangle(Vector3.Zero, p0, p1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
        }
        var built = b.Build("shadow");
        // Dark in the middle, clear at the rim: the blend across each slice gives the soft edge.
        for (int i = 0; i < built.vertices.Length; i++)
            if (built.vertices[i].position == Vector3.Zero) built.vertices[i].tint = new Vector4(0f, 0f, 0f, 1f);
        return built;
    }

    private static MeshTemplate BuildPlaceholder()
    {
        var b = new MeshBuilder();
        b.Paint(new Vector4(1f, 0.3f, 0.9f, 1f), 0.5f).Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        return b.Build("placeholder");
    }
}
