using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// The stylised character: head, torso, two arms with hands and two legs with feet, each a small mesh hinged at its
/// joint. About 0.5 wide and 0.98 tall, feet at the origin, facing +z. Three versions by the size it shows at: with
/// eyes and hair up close, eyes without hair further off, and a light one of about a hundred triangles at the sizes a crowd
/// shows at (under 60 pixels tall).
/// </summary>
public sealed class RoleFigure
{
    public const float HipY = 0.36f, NeckUp = 0.32f, ShoulderX = 0.175f, ShoulderUp = 0.26f, HipX = 0.07f, ArmLength = 0.26f;

    private static readonly Vector4 Skin = new(1f, 0.86f, 0.72f, 1f);
    private static readonly Vector4 Eyes = new(0.12f, 0.1f, 0.14f, 1f);

    /// <summary>Parts in the order <see cref="Pose"/> writes their matrices.</summary>
    /// <summary>Detail levels: eyes and hair, plainer, the light crowd figure.</summary>
    public const int Near = 0, Far = 1, Crowd = 2;

    public const int Torso = 0, Head = 1, ArmL = 2, ArmR = 3, LegL = 4, LegR = 5, PartCount = 6;

    /// <summary>Screen heights in pixels from which the detailed and the plainer version are drawn; below, the crowd's.</summary>
    public const float NearPixels = 80f, FarPixels = 60f;

    /// <summary>Height of the figure in model units, for its size on screen.</summary>
    public const float Height = SpireCrowd.Game.MeshSizes.RoleTall;

    private readonly Part near, far, crowd;

    private sealed record Part(MeshTemplate torso, MeshTemplate head, MeshTemplate arm, MeshTemplate leg)
    {
        public readonly MeshTemplate[] all = [torso, head, arm, arm, leg, leg];
    }

    public RoleFigure()
    {
        near = Build(0);
        far = Build(1);
        crowd = Build(2);
    }

    /// <summary>The figure's part meshes in <see cref="Pose"/> order for a detail level (the same array every time).</summary>
    public MeshTemplate[] Parts(int detail) => detail switch { 0 => near.all, 1 => far.all, _ => crowd.all };

    /// <summary>
    /// The detail level for a figure of world height <paramref name="height"/> at <paramref name="distance"/> from the eye,
    /// seen through a vertical field of view of <paramref name="fovDegrees"/> on a screen <paramref name="screenPixels"/> tall.
    /// </summary>
    public static int Detail(float height, float distance, float fovDegrees, float screenPixels)
    {
        float pixels = height * screenPixels / (2f * MathF.Tan(fovDegrees * MathF.PI / 360f) * MathF.Max(distance, 1e-3f));
        return pixels >= NearPixels ? 0 : pixels >= FarPixels ? 1 : 2;
    }

    private static Part Build(int detail)
    {
        if (detail >= 2) return BuildCrowd();
        bool detailed = detail == 0;
        int seg = detailed ? 8 : 6, rings = detailed ? 6 : 4, limb = detailed ? 6 : 4;

        var torso = new MeshBuilder();
        torso.Paint(Vector4.One, 1f).Sphere(new Vector3(0f, 0.16f, 0f), new Vector3(0.15f, 0.19f, 0.115f), seg, rings - 1);

        var head = new MeshBuilder();
        head.Paint(Skin, 0.15f).Sphere(new Vector3(0f, 0.15f, 0f), new Vector3(0.155f, 0.15f, 0.15f), seg, rings);
        // Eyes at every size a face can be made out at, so a figure always shows which way it faces.
        head.Paint(Eyes, 0f);
        head.Box(new Vector3(-0.055f, 0.165f, 0.135f), new Vector3(0.034f, 0.05f, 0.03f));
        head.Box(new Vector3(0.055f, 0.165f, 0.135f), new Vector3(0.034f, 0.05f, 0.03f));
        if (detailed)
        {
            // A tuft of hair in the team's colour.
            head.Paint(new Vector4(0.8f, 0.8f, 0.8f, 1f), 1f).Sphere(new Vector3(0f, 0.27f, -0.02f), new Vector3(0.1f, 0.06f, 0.11f), 6, 3);
        }

        var arm = new MeshBuilder();
        arm.Paint(new Vector4(0.95f, 0.95f, 0.95f, 1f), 1f).Cylinder(Vector3.Zero, -0.22f, 0f, 0.045f, 0.052f, limb, capBottom: false);
        arm.Paint(Skin, 0.15f);
        arm.Sphere(new Vector3(0f, -0.25f, 0f), new Vector3(0.056f), detailed ? 5 : 4, 3);

        var leg = new MeshBuilder();
        leg.Paint(new Vector4(0.68f, 0.68f, 0.72f, 1f), 1f).Cylinder(Vector3.Zero, -0.28f, 0f, 0.056f, 0.066f, limb, capBottom: false);
        leg.Paint(new Vector4(0.32f, 0.3f, 0.34f, 1f), 1f);
        if (detailed) leg.Sphere(new Vector3(0f, -0.31f, 0.025f), new Vector3(0.066f, 0.045f, 0.095f), 5, 3);
        else leg.Box(new Vector3(0f, -0.31f, 0.025f), new Vector3(0.12f, 0.08f, 0.18f));

        string lod = detail == 0 ? "near" : "far";
        return new Part(torso.Build("role torso " + lod), head.Build("role head " + lod), arm.Build("role arm " + lod), leg.Build("role leg " + lod));
    }

    /// <summary>
    /// The figure as a crowd shows it, a few dozen pixels tall: the same outline from about a hundred triangles, a software
    /// renderer's main cost. Limbs are three-sided with no caps (their ends sit in the body or under a hand or foot), hands
    /// and feet small double pyramids, smooth normals rounding it all under per-vertex light.
    /// </summary>
    private static Part BuildCrowd()
    {
        // Three rings leave no equator: a sixth wider around, so body and head look as broad as the round ones.
        var torso = new MeshBuilder();
        torso.Paint(Vector4.One, 1f).Sphere(new Vector3(0f, 0.16f, 0f), new Vector3(0.175f, 0.19f, 0.134f), 6, 3);

        var head = new MeshBuilder();
        head.Paint(Skin, 0.15f).Sphere(new Vector3(0f, 0.15f, 0f), new Vector3(0.18f, 0.15f, 0.175f), 6, 3);
        // Two dark flat eyes a hair in front of the faceted face: two quads, and the front reads at any size.
        head.Paint(Eyes, 0f);
        foreach (float x in new[] { -0.06f, 0.06f })
        {
            float z = 0.175f * MathF.Sqrt(1f - (x / 0.18f) * (x / 0.18f)) + 0.004f;
            var c = new Vector3(x, 0.165f, z);
            var w = new Vector3(0.022f, 0f, 0f);
            var h = new Vector3(0f, 0.032f, 0f);
            head.Quad(c - w - h, c + w - h, c + w + h, c - w + h, Vector3.UnitZ);
        }

        var arm = new MeshBuilder();
        // Radii a fifth wider than the round versions', so the three-sided limbs and the pyramids look as thick.
        arm.Paint(new Vector4(0.95f, 0.95f, 0.95f, 1f), 1f).Cylinder(Vector3.Zero, -0.22f, 0f, 0.054f, 0.062f, 3, capBottom: false, capTop: false);
        arm.Paint(Skin, 0.15f).Sphere(new Vector3(0f, -0.25f, 0f), new Vector3(0.075f), 3, 2);

        var leg = new MeshBuilder();
        leg.Paint(new Vector4(0.68f, 0.68f, 0.72f, 1f), 1f).Cylinder(Vector3.Zero, -0.28f, 0f, 0.067f, 0.08f, 3, capBottom: false, capTop: false);
        leg.Paint(new Vector4(0.32f, 0.3f, 0.34f, 1f), 1f).Sphere(new Vector3(0f, -0.31f, 0.025f), new Vector3(0.075f, 0.05f, 0.11f), 4, 2);

        return new Part(torso.Build("role torso crowd"), head.Build("role head crowd"), arm.Build("role arm crowd"), leg.Build("role leg crowd"));
    }

    /// <summary>The world matrix of each part for the pose; <paramref name="grip"/> is where a held weapon goes.</summary>
    public static void Pose(in Matrix4x4 world, in RolePose p, Span<Matrix4x4> parts, out Matrix4x4 grip)
    {
        const float D = MathF.PI / 180f;

        var whole = p.tumble == 0f
            ? Matrix4x4.CreateTranslation(0f, p.bob, 0f)
            : Matrix4x4.CreateTranslation(0f, -0.45f, 0f) * Matrix4x4.CreateRotationX(p.tumble * D) * Matrix4x4.CreateTranslation(0f, 0.45f + p.bob, 0f);
        var hip = Matrix4x4.CreateTranslation(0f, HipY, 0f) * whole * world;
        var upper = Matrix4x4.CreateFromYawPitchRoll(p.twist * D, p.lean * D, 0f) * hip;

        parts[Torso] = upper;
        parts[Head] = Matrix4x4.CreateRotationX(p.headPitch * D) * Matrix4x4.CreateTranslation(0f, NeckUp, 0f) * upper;

        var armL = Matrix4x4.CreateFromYawPitchRoll(0f, p.armL * D, -p.armLOut * D) * Matrix4x4.CreateTranslation(-ShoulderX, ShoulderUp, 0f) * upper;
        var armR = Matrix4x4.CreateFromYawPitchRoll(0f, p.armR * D, p.armROut * D) * Matrix4x4.CreateTranslation(ShoulderX, ShoulderUp, 0f) * upper;
        parts[ArmL] = armL;
        parts[ArmR] = armR;

        parts[LegL] = Matrix4x4.CreateFromYawPitchRoll(0f, p.legL * D, -p.legLOut * D) * Matrix4x4.CreateTranslation(-HipX, 0f, 0f) * hip;
        parts[LegR] = Matrix4x4.CreateFromYawPitchRoll(0f, p.legR * D, p.legROut * D) * Matrix4x4.CreateTranslation(HipX, 0f, 0f) * hip;

        grip = Matrix4x4.CreateRotationX(MathF.PI / 2f + p.wrist * D) * Matrix4x4.CreateTranslation(0f, -ArmLength, 0f) * armR;
    }
}
