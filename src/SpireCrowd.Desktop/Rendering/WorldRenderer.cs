/*
 * Turns the list of scene renderers into one 3D frame. Draw sets the camera matrices and light,
 * has Collect walk the renderers and queue what each one needs, then issues the passes in a fixed
 * order: solids, sky, shadows, see-through things, effects. Between frames each renderer has a
 * pooled Seen record, and the frame counter tells which parts of that record are current. Within
 * Collect the order matters: figures are posed before the weapons that sit in their hands, and
 * surfaces are gathered before the shadows that fall on them.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using SpireCrowd.Platform;
using MeshKinds = SpireCrowd.Game.MeshKinds;
using Material = Raylib_cs.Material;
using PlatformMaterial = SpireCrowd.Platform.Material;

namespace SpireCrowd.Desktop;

/// <summary>
/// Draws the scene's 3D world through its main camera, lit by one sun with sky and ground ambient and faded into the
/// haze with distance: the tower's merged layers nearest first, everything that moves (characters posed from their
/// animators, weapons in their hands, coins, clouds) in one stream, the sky behind what is left, then soft blob
/// shadows and the see-through things. Allocates nothing per frame once the scene has been seen.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>
    /// Given relative to the camera's heading; SetLitUniforms turns it into world space. The
    /// negative Y makes the light travel downwards.
    /// </summary>
    private static readonly Vector3 SunInView = Vector3.Normalize(new Vector3(0.45f, -0.72f, 0.55f));

    private readonly ProceduralMeshes meshes = new();
    private readonly RoleFigure figure = new();
    private readonly StaticBatcher statics;
    private readonly VertexStream opaque = new();
    private readonly VertexStream transparent = new();
    private readonly VertexStream effectsStream = new();
    private readonly VertexStream shadows = new();
    private readonly SurfaceIndex surfaces = new();
    private readonly PosedRenderer posed;
    /// <summary>
    /// Scratch space shared by all figures: PoseFigure overwrites it, so it describes only the
    /// figure posed last.
    /// </summary>
    private readonly Matrix4x4[] figureParts = new Matrix4x4[RoleFigure.PartCount];
    private GpuMesh? skyMesh;
    /// <summary>
    /// Filled by the walk even for figures outside the view, because a shadow can be visible when
    /// its owner is not.
    /// </summary>
    private readonly List<(Vector3 feet, float size)> casters = new(256);
    /// <summary>
    /// Serves both as the number of frames between sweeps and as the age at which an unseen record
    /// is given up.
    /// </summary>
    private const int ForgetEvery = 60;
    private readonly HashSet<string> warnedKinds = new();
    private readonly Shader lit, sky;
    private Material litMaterial, skyMaterial;
    private readonly int locSun, locSunColor, locSkyAmbient, locGroundAmbient, locView, locFog, locFogRange;
    /// <summary>
    /// Indexed in the order of the names array in the constructor; SetLitUniforms uses the same
    /// positions, so the two must change together.
    /// </summary>
    private readonly int[] posedLocs = new int[7];
    private readonly int locZenith, locHorizon, locGlow, locFar, locRotation, locRayCenter, locRayRight, locRayUp;
    /// <summary>
    /// Compared with the frame numbers stored in Seen to tell fresh data from stale data.
    /// </summary>
    private int frame;

    /// <summary>
    /// Needs an open raylib window, since shaders and materials are created on its GL context.
    /// </summary>
    public WorldRenderer()
    {
        statics = new StaticBatcher(meshes.LightTowerPieces());
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        locSun = Raylib.GetShaderLocation(lit, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locSkyAmbient = Raylib.GetShaderLocation(lit, "skyAmbient");
        locGroundAmbient = Raylib.GetShaderLocation(lit, "groundAmbient");
        locView = Raylib.GetShaderLocation(lit, "viewPosition");
        locFog = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locZenith = Raylib.GetShaderLocation(sky, "zenith");
        locHorizon = Raylib.GetShaderLocation(sky, "horizon");
        locGlow = Raylib.GetShaderLocation(sky, "glowColor");
        locFar = Raylib.GetShaderLocation(sky, "farColor");
        locRotation = Raylib.GetShaderLocation(sky, "rotation");
        locRayCenter = Raylib.GetShaderLocation(sky, "rayCenter");
        locRayRight = Raylib.GetShaderLocation(sky, "rayRight");
        locRayUp = Raylib.GetShaderLocation(sky, "rayUp");

        var posedShader = PosedShader.TryLoad();
        // Not fatal: the posed renderer is still built, with a null shader, and SetLitUniforms
        // then skips its uniforms.
        if (posedShader is null) EngineLog.Warn("renderer: the posing shader did not compile; moving things are posed on the CPU");
        else
        {
            string[] names = ["sunDirection", "sunColor", "skyAmbient", "groundAmbient", "viewPosition", "fogColor", "fogRange"];
            for (int i = 0; i < names.Length; i++) posedLocs[i] = Raylib.GetShaderLocation(posedShader.shader, names[i]);
        }
        posed = new PosedRenderer(posedShader, [opaque, shadows, transparent, effectsStream]);
        PrepareModels();
    }

    /// <summary>Room for every copy a full crowd, a formation and their coins and effects show at once.</summary>
    private const int PreparedCopies = 256;

    /// <summary>Every model a scene can show, built with its queues now: a frame that first shows one builds nothing.</summary>
    private void PrepareModels()
    {
        // Both passes are prepared because a figure moves from one to the other when its alpha
        // drops below 0.99.
        for (int detail = RoleFigure.Near; detail <= RoleFigure.Crowd; detail++)
        {
            posed.Prepare(DrawPass.Opaque, figure.Parts(detail), PreparedCopies);
            posed.Prepare(DrawPass.Transparent, figure.Parts(detail), PreparedCopies);
        }
        string[] weaponKinds = [MeshKinds.WeaponSword, MeshKinds.WeaponAxe, MeshKinds.WeaponHammer, MeshKinds.WeaponSpear];
        foreach (var kind in weaponKinds)
        {
            foreach (var w in new[] { meshes.ForKind(kind), meshes.LightWeapon(kind) })
            {
                // A kind may have no light version; AppendWeapons falls back to the full one in
                // that case.
                if (w is null) continue;
                posed.Prepare(DrawPass.Opaque, w, PreparedCopies);
                posed.Prepare(DrawPass.Transparent, w, PreparedCopies);
            }
        }
        // Pieces are drawn posed while they move or fade; coins and clouds always are.
        foreach (var t in new[] { meshes.block, meshes.winTile, meshes.pillar, meshes.coin, meshes.cloud, meshes.placeholder })
        {
            posed.Prepare(DrawPass.Opaque, t, PreparedCopies);
            posed.Prepare(DrawPass.Transparent, t, PreparedCopies);
        }
        posed.Prepare(DrawPass.Shadow, meshes.shadow, PreparedCopies);
        foreach (var t in new[] { meshes.burst, meshes.birth, meshes.speedUp, meshes.dust, meshes.trail, meshes.confetti }) posed.Prepare(DrawPass.Effect, t, PreparedCopies);
    }

    /// <summary>Whether both shaders compiled; without them the world is drawn with raylib's plain shader.</summary>
    public bool shadersReady => lit.Id > 0 && sky.Id > 0 && Raylib.IsShaderValid(lit) && Raylib.IsShaderValid(sky);

    public int drawnRoles { get; private set; }

    /// <summary>
    /// Counts only vertices that went through the CPU streams, not what the posed or static
    /// renderers hold.
    /// </summary>
    public int streamedVertices { get; private set; }

    public int bakedVertices => statics.bakedVertices;

    /// <summary>
    /// Keeps its previous value on a frame without a camera, as Draw returns before reaching the
    /// sum.
    /// </summary>
    public int drawCalls { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent walking the scene and building what it draws (our work, not the driver's).</summary>
    public long collectTicks { get; private set; }

    public void Draw()
    {
        // Advanced before the camera check, so a frame without a camera also counts as one in
        // which effects were missing, and they restart afterwards.
        frame++;
        var cam = Camera.main;
        if (cam is null)
        {
            Raylib.ClearBackground(new Color(150, 200, 245, 255));
            return;
        }
        Raylib.ClearBackground(ToColor(cam.backgroundColor));
        // Flushes whatever raylib has batched so far, which must still be drawn with the matrices
        // that are about to be replaced.
        Rlgl.DrawRenderBatchActive();

        var camT = cam.transform;
        var eye = camT.position;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        // System.Numerics multiplies row vectors, so the transform applied first stands on the
        // left.
        var viewProjection = view * proj;
        var frustum = Frustum.FromViewProjection(viewProjection);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transpose here and for the view.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        // As raylib's own 3D mode: pushing in model-view mode would redirect to its transform stack.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));

        var skyMat = FindSky(out float skyRotation);
        SkyColors(skyMat, cam.backgroundColor, out var zenith, out var horizon, out var glow, out var far);
        // The horizon colour doubles as the fog colour, so distant geometry fades into the same
        // tone the sky shows there.
        SetLitUniforms(camT.rotation, eye, horizon);

        long collectStart = Stopwatch.GetTimestamp();
        Collect(eye, frustum, cam.fieldOfView);
        collectTicks = Stopwatch.GetTimestamp() - collectStart;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our frame is left-handed: outward faces show clockwise, so GL's "front" faces are the hidden ones.
        Rlgl.SetCullFace(0);
        // Solid passes write their colour as it is: blending would read every covered pixel back for nothing.
        Rlgl.DisableColorBlend();
        statics.Draw(frustum, eye, litMaterial, StaticBatcher.PixelsPerUnit(cam.fieldOfView, Screen.height));
        HandOff();
        // Read before the streams are drawn, because VertexStream.Draw clears its vertices.
        streamedVertices = opaque.vertices.count + transparent.vertices.count + shadows.vertices.count + effectsStream.vertices.count;
        opaque.Draw(litMaterial);
        posed.Draw(DrawPass.Opaque);
        HandOff();
        // The sky goes in behind everything drawn so far, at the far plane, so only its uncovered pixels are shaded.
        DrawSky(viewProjection, eye, zenith, horizon, glow, far, skyRotation);
        Rlgl.DisableBackfaceCulling();
        // From here on things are tested against the depth of the solids but write none, so
        // overlapping see-through surfaces do not hide each other.
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        shadows.Draw(litMaterial);
        posed.Draw(DrawPass.Shadow);
        // See-through solids keep their back faces culled, or their far side shows through their near side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        transparent.Draw(litMaterial);
        posed.Draw(DrawPass.Transparent);
        // Effects show both sides of their faces, unlike the see-through solids before them.
        Rlgl.DisableBackfaceCulling();
        effectsStream.Draw(litMaterial);
        posed.Draw(DrawPass.Effect);
        // The leading 1 stands for the sky, which has no counter of its own.
        drawCalls = 1 + statics.drawnLayers + opaque.drawCalls + shadows.drawCalls + transparent.drawCalls + effectsStream.drawCalls + posed.drawCalls;

        // Flushed before the state goes back, so nothing batched here is drawn under the restored
        // settings. What follows restores raylib's usual 2D state: depth test off, back faces
        // culled. Projection is popped because it was pushed, while model-view was only
        // overwritten and so returns to identity.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>What a mesh kind is drawn as, sorted once per renderer instead of comparing strings every frame.</summary>
    private enum Shape : byte { Weapon, Sky, Block, WinTile, Pillar, Role, RoleDown, Coin, Cloud, Burst, Birth, SpeedUp, Trail, Dust, Confetti, Other }

    /// <summary>
    /// What the walk keeps about one renderer between frames: its sorted kind, a figure's animator and hand, a weapon's
    /// possible holders, an effect's age. Records are pooled, so renderers coming and going allocate nothing.
    /// </summary>
    private sealed class Seen
    {
        public MeshRenderer? renderer;
        /// <summary>
        /// The string instance the shape was last sorted from; SeenFor compares it by reference.
        /// </summary>
        public string? kind;
        public Shape shape;
        /// <summary>
        /// Null for figures, effects and the sky: figures choose theirs by detail and effects by
        /// shape.
        /// </summary>
        public MeshTemplate? template;
        public bool animatorFound;
        public Animator? animator;
        /// <summary>
        /// The frame in which grip, scale and detail were written. They mean something only while
        /// this equals the current frame, which AppendWeapons checks.
        /// </summary>
        public int gripFrame = -1;
        public Matrix4x4 grip;
        public float scale;
        public int detail;
        public bool holdersFound;
        public SpireCrowd.Platform.Transform? holderParent;
        /// <summary>
        /// In order of preference, nearest level first. The flag marks renderers that count only
        /// while they are active.
        /// </summary>
        public readonly List<(Seen holder, MeshRenderer renderer, bool whenActive)> holders = new(4);
        public float born;
        /// <summary>
        /// The last frame the effect was handled. The start value of -1 can never equal the
        /// previous frame's number, so a new effect begins at age zero.
        /// </summary>
        public int effectFrame = -1;
        public bool pieceKnown;
        public Matrix4x4 pieceMatrix;
        public SurfaceIndex.Piece piece;
        public int seen;

        /// <summary>
        /// Grip, scale, detail, birth time and piece keep old values, since the frame numbers and
        /// pieceKnown guard them. The references are dropped so that a pooled record does not keep
        /// scene objects alive, and the null kind forces the shape to be sorted anew.
        /// </summary>
        public void Reset(MeshRenderer? r)
        {
            renderer = r;
            kind = null;
            template = null;
            animatorFound = false;
            animator = null;
            gripFrame = -1;
            holdersFound = false;
            holderParent = null;
            holders.Clear();
            effectFrame = -1;
            pieceKnown = false;
        }
    }

    // A level's climb shows about 750 renderers at once (stairs, crowd, weapons, effects) and a forgotten one waits a
    // second: room for all of them is made at load, so a climb never makes a record or grows a table.
    private const int SeenRoom = 1024;
    /// <summary>
    /// Keyed by object identity, so two renderers never share a record however they define
    /// equality.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Seen> seenOf = new(SeenRoom, ReferenceEqualityComparer.Instance);
    private readonly Stack<Seen> spareSeen = NewSeenPool(SeenRoom);
    private readonly List<Seen> weapons = new(256);
    /// <summary>
    /// Expired keys are listed here first and removed afterwards, so the dictionary is not changed
    /// while it is being walked.
    /// </summary>
    private readonly List<MeshRenderer> expired = new(SeenRoom);

    private static Stack<Seen> NewSeenPool(int n)
    {
        var pool = new Stack<Seen>(n);
        for (int i = 0; i < n; i++) pool.Push(new Seen());
        return pool;
    }

    /// <summary>
    /// Finds or makes the record for a renderer, marks it as used this frame, and sorts its kind
    /// again if the string changed. The weapon code calls it for holders too, which keeps their
    /// records from expiring.
    /// </summary>
    private Seen SeenFor(MeshRenderer r)
    {
        if (!seenOf.TryGetValue(r, out var s))
        {
            if (spareSeen.Count == 0)
            {
                BuildCount.Note("renderer record");
                s = new Seen();
            }
            else s = spareSeen.Pop();
            s.Reset(r);
            seenOf[r] = s;
        }
        s.seen = frame;
        string kind = r.meshKind;
        // A reference test avoids comparing characters for every renderer in every frame. An equal
        // string in another instance only costs one more sorting.
        if (!ReferenceEquals(s.kind, kind))
        {
            s.kind = kind;
            // The surface depends on the kind as well as the matrix, so a cached piece is void
            // even if the renderer has not moved.
            s.pieceKnown = false;
            s.shape = ShapeOf(kind);
            s.template = s.shape switch
            {
                Shape.Block => meshes.block, Shape.WinTile => meshes.winTile, Shape.Pillar => meshes.pillar,
                Shape.Coin => meshes.coin, Shape.Cloud => meshes.cloud, Shape.Weapon => meshes.ForKind(kind),
                Shape.Other => meshes.placeholder, _ => null,
            };
        }
        return s;
    }

    /// <summary>
    /// A kind not listed becomes Other, which Collect draws as a placeholder and reports.
    /// </summary>
    private static Shape ShapeOf(string kind) => kind switch
    {
        MeshKinds.WeaponSword or MeshKinds.WeaponAxe or MeshKinds.WeaponHammer or MeshKinds.WeaponSpear => Shape.Weapon,
        MeshKinds.Sky => Shape.Sky,
        MeshKinds.Block => Shape.Block,
        MeshKinds.WinTile => Shape.WinTile,
        MeshKinds.Pillar => Shape.Pillar,
        MeshKinds.Role => Shape.Role,
        MeshKinds.RoleDown => Shape.RoleDown,
        MeshKinds.Coin => Shape.Coin,
        MeshKinds.Cloud => Shape.Cloud,
        MeshKinds.Burst => Shape.Burst,
        MeshKinds.Birth => Shape.Birth,
        MeshKinds.SpeedUp => Shape.SpeedUp,
        MeshKinds.Dust => Shape.Dust,
        MeshKinds.Trail => Shape.Trail,
        MeshKinds.Confetti => Shape.Confetti,
        _ => Shape.Other,
    };

    private void Collect(Vector3 eye, in Frustum frustum, float fov)
    {
        statics.BeginFrame();
        posed.BeginFrame();
        surfaces.Clear();
        // Slots are numbered from the dictionary's count, so clearing it also makes the matrices
        // in poseParts free to overwrite.
        poseSlot.Clear();
        weapons.Clear();
        casters.Clear();
        int roles = 0;
        float now = Time.time;
        int screenHeight = Screen.height;

        var list = RenderScene.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var seen = SeenFor(r);
            var shape = seen.shape;
            // Weapons are placed after the figures that hold them; the sky is drawn on its own.
            if (shape == Shape.Weapon)
            {
                // A weapon may come before its holder in the list, and the holder's grip is known
                // only once the walk has posed it.
                weapons.Add(seen);
                continue;
            }
            if (shape == Shape.Sky) continue;
            var mat = r.sharedMaterial;
            var color = mat is not null ? mat.color : Color4.white;
            // Emission adds to the colour channels only; its alpha is cleared so that it cannot
            // affect opacity.
            var emission = mat is not null ? mat.emission with { a = 0f } : Color4.clear;
            var m = r.transform.localToWorldMatrix;

            switch (shape)
            {
                case Shape.Block:
                case Shape.WinTile:
                case Shape.Pillar:
                {
                    var template = seen.template!;
                    if (shape == Shape.Pillar) surfaces.AddDisc(m, ProceduralMeshes.PillarRadius, ProceduralMeshes.LayerHeight);
                    else
                    {
                        // Most pieces rest: their surface is worked out again only when they move.
                        if (!seen.pieceKnown || seen.pieceMatrix != m)
                        {
                            seen.piece = SurfaceIndex.RingPiece(m, shape == Shape.Block ? ProceduralMeshes.LayerHeight : 0.12f);
                            seen.pieceMatrix = m;
                            seen.pieceKnown = true;
                        }
                        surfaces.Add(seen.piece);
                    }
                    // A fading piece bypasses the static batch altogether. A solid one is offered
                    // to Observe first and is queued on its own only when that returns false, so
                    // it is drawn once either way.
                    if (color.a < 0.99f) { if (Visible(frustum, template, m)) posed.Add(DrawPass.Transparent, template, m, color, emission); }
                    else if (!statics.Observe(r, template, m, color, emission) && Visible(frustum, template, m)) posed.Add(DrawPass.Opaque, template, m, color, emission);
                    break;
                }
                case Shape.Role:
                case Shape.RoleDown:
                {
                    float scale = MaxScale(m);
                    // The second matrix row is the body's up axis, scaled, so this point lies half
                    // a body unit above the feet even when the figure leans. An upright figure of
                    // scale 2 at the origin gets centre Y = 1 and, below, a test radius of 1.6.
                    var centre = m.Translation + new Vector3(m.M21, m.M22, m.M23) * 0.5f;
                    if (r.castShadow) casters.Add((m.Translation, scale));
                    if (frustum.SphereVisible(centre, 0.8f * scale))
                    {
                        // A fallen figure ignores its animator. The number derived from its
                        // identity stays the same from frame to frame and differs between most
                        // figures.
                        var pose = shape == Shape.RoleDown ? RolePoser.Limp(now, RuntimeHelpers.GetHashCode(r) % 97) : PoseOf(r, seen, now);
                        int detail = RoleFigure.Detail(RoleFigure.Height * scale, Vector3.Distance(centre, eye), fov, screenHeight);
                        PoseFigure(m, pose, out seen.grip);
                        posed.Add(color.a < 0.99f ? DrawPass.Transparent : DrawPass.Opaque, figure.Parts(detail), figureParts, color, emission);
                        seen.scale = scale;
                        seen.detail = detail;
                        // Declares the grip valid for this frame. A figure outside the view keeps
                        // an older number, and its weapon is skipped with it.
                        seen.gripFrame = frame;
                        roles++;
                    }
                    break;
                }
                case Shape.Coin:
                case Shape.Cloud:
                {
                    var template = seen.template!;
                    if (!Visible(frustum, template, m)) break;
                    posed.Add(color.a < 0.99f ? DrawPass.Transparent : DrawPass.Opaque, template, m, color, emission);
                    break;
                }
                case Shape.Burst:
                case Shape.Birth:
                case Shape.SpeedUp:
                case Shape.Dust:
                case Shape.Trail:
                case Shape.Confetti:
                    AppendEffect(seen, shape, m, color, emission, now, frustum);
                    break;
                default:
                    // Add returns true only the first time, so an unknown kind is logged once per
                    // renderer instance and not every frame.
                    if (warnedKinds.Add(r.meshKind)) EngineLog.Warn($"renderer: no mesh of kind '{r.meshKind}' (on {r.name}); drawing a placeholder");
                    if (Visible(frustum, meshes.placeholder, m)) posed.Add(DrawPass.Opaque, meshes.placeholder, m, color, emission);
                    break;
            }
        }
        drawnRoles = roles;
        // Closes the static batch after the last Observe. Weapons need the grips and shadows need
        // the complete set of surfaces from the walk; Forget comes last, when no record is in use
        // any more.
        statics.EndFrame();
        AppendWeapons(frustum);
        AppendShadows(frustum);
        Forget();
    }

    // Figures in the same pose this frame (a crowd running in step, idle roles breathing together) share its part
    // matrices in the figure's own frame; each then costs a matrix product per part instead of posing it again.
    private const int PoseSlots = 256;
    private readonly Dictionary<RolePose, int> poseSlot = new(PoseSlots, new PoseComparer());
    /// <summary>
    /// Each slot holds the figure's part matrices followed by its grip, which is why the stride is
    /// PartCount + 1.
    /// </summary>
    private readonly Matrix4x4[] poseParts = new Matrix4x4[PoseSlots * (RoleFigure.PartCount + 1)];

    /// <summary>
    /// Leaves the world matrices of the parts in figureParts and returns the hand's matrix as grip.
    /// The first figure in a pose computes it in the figure's own frame; later ones only multiply
    /// the stored result by their world matrix.
    /// </summary>
    private void PoseFigure(in Matrix4x4 world, in RolePose pose, out Matrix4x4 grip)
    {
        const int Stride = RoleFigure.PartCount + 1;
        if (!poseSlot.TryGetValue(pose, out int slot))
        {
            // With all 256 slots taken, a further new pose is computed straight in world space and
            // not stored. The result is the same, only without sharing.
            if (poseSlot.Count == PoseSlots)
            {
                RoleFigure.Pose(world, pose, figureParts, out grip);
                return;
            }
            slot = poseSlot.Count;
            poseSlot.Add(pose, slot);
            RoleFigure.Pose(Matrix4x4.Identity, pose, poseParts.AsSpan(slot * Stride, RoleFigure.PartCount), out poseParts[slot * Stride + RoleFigure.PartCount]);
        }
        int b = slot * Stride;
        // The pose goes on the left so that it applies first, and the figure's world placement
        // after it.
        for (int k = 0; k < RoleFigure.PartCount; k++) figureParts[k] = poseParts[b + k] * world;
        grip = poseParts[b + RoleFigure.PartCount] * world;
    }

    /// <summary>Field by field: the default equality of a struct of floats goes through reflection and allocates.</summary>
    private sealed class PoseComparer : IEqualityComparer<RolePose>
    {
        /// <summary>
        /// Compares exactly, without tolerance. A field that shapes the pose but is missing here
        /// would let two different poses share one slot; any field added here belongs in the hash
        /// below as well.
        /// </summary>
        public bool Equals(RolePose a, RolePose b) =>
            a.bob == b.bob && a.lean == b.lean && a.twist == b.twist && a.headPitch == b.headPitch
            && a.armL == b.armL && a.armR == b.armR && a.legL == b.legL && a.legR == b.legR
            && a.armLOut == b.armLOut && a.armROut == b.armROut && a.legLOut == b.legLOut && a.legROut == b.legROut
            && a.tumble == b.tumble && a.wrist == b.wrist;

        /// <summary>
        /// HashCode.Combine takes at most eight values, so the fourteen fields are hashed in two
        /// groups.
        /// </summary>
        public int GetHashCode(RolePose p) => HashCode.Combine(
            HashCode.Combine(p.bob, p.lean, p.twist, p.headPitch, p.armL, p.armR),
            HashCode.Combine(p.legL, p.legR, p.armLOut, p.armROut, p.legLOut, p.legROut, p.tumble, p.wrist));
    }

    /// <summary>
    /// Turns the animator's current state into a pose. The lookup up the hierarchy happens once per
    /// record and a missing animator is remembered too, so an animator added later is noticed only
    /// after the record has been reset.
    /// </summary>
    private static RolePose PoseOf(MeshRenderer r, Seen seen, float now)
    {
        if (!seen.animatorFound)
        {
            seen.animator = r.GetComponentInParent<Animator>();
            seen.animatorFound = true;
        }
        var anim = seen.animator;
        // Without a running animator the figure stands in the looping "ready" pose, driven by time
        // alone.
        if (anim is null || anim.runtimeAnimatorController is null) return RolePoser.Pose("ready", 0f, true, 0f, now);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        return RolePoser.Pose(info.name ?? "", info.normalizedTime, info.loop, anim.blend, now);
    }

    private void AppendWeapons(in Frustum frustum)
    {
        for (int i = 0; i < weapons.Count; i++)
        {
            var seen = weapons[i];
            var w = seen.renderer!;
            var template = seen.template!;
            var mat = w.sharedMaterial;
            var color = mat is not null ? mat.color : Color4.white;
            var emission = mat is not null ? mat.emission with { a = 0f } : Color4.clear;
            var m = w.transform.localToWorldMatrix;
            var holder = HolderOf(w, seen);
            if (holder is not null)
            {
                // The holder was not posed this frame, so there is no valid hand to put the weapon
                // in.
                if (holder.gripFrame != frame) continue;
                // Held weapons sit in the posed hand; only their size relative to the body is kept.
                float rel = MaxScale(m) / MathF.Max(1e-4f, holder.scale);
                // The grip already carries the body's world scale, so only the ratio is applied: a
                // weapon of scale 3 on a body of scale 1.5 is scaled by 2 in the hand. Applying 3
                // would count the body's scale twice.
                m = Matrix4x4.CreateScale(rel) * holder.grip;
                if (holder.detail >= RoleFigure.Crowd) template = meshes.LightWeapon(w.meshKind) ?? template;
            }
            else if (!Visible(frustum, template, m))
            {
                // Only a loose weapon is tested by its own bounds; a held one follows the
                // visibility of its holder.
                continue;
            }
            posed.Add(color.a < 0.99f ? DrawPass.Transparent : DrawPass.Opaque, template, m, color, emission);
        }
    }

    /// <summary>The character body holding a weapon: a role renderer on an ancestor, or an active one beside one.</summary>
    private Seen? HolderOf(MeshRenderer weapon, Seen seen)
    {
        var parent = weapon.transform.parent;
        // The hierarchy is searched again only when the weapon's direct parent changes; otherwise
        // the cached candidates are used.
        if (!seen.holdersFound || !ReferenceEquals(seen.holderParent, parent)) FindCandidates(parent, seen);
        var list = seen.holders;
        for (int i = 0; i < list.Count; i++)
        {
            var (holder, r, whenActive) = list[i];
            // Activity is checked on each call and not when the list is built, so switching
            // between sibling bodies moves the weapon without a new search.
            if (whenActive && !r.isActiveAndEnabled) continue;
            // The holder's record may have been forgotten while it was away: find it again.
            if (!ReferenceEquals(holder.renderer, r))
            {
                // The stored record may by now be back in the pool or belong to another renderer,
                // so its grip would be the wrong one. The list is updated to spare the next frame
                // the lookup.
                holder = SeenFor(r);
                list[i] = (holder, r, whenActive);
            }
            return holder;
        }
        // No holder: the weapon is drawn where its own transform puts it.
        return null;
    }

    /// <summary>
    /// Climbs at most five levels, starting at the parent. At each level a role on the ancestor
    /// itself ends the search, while roles among its direct children are only noted as candidates
    /// and the climb goes on.
    /// </summary>
    private void FindCandidates(SpireCrowd.Platform.Transform? parent, Seen into)
    {
        into.holdersFound = true;
        into.holderParent = parent;
        into.holders.Clear();
        var t = parent;
        for (int depth = 0; t is not null && depth < 5; depth++, t = t.parent)
        {
            var own = t.gameObject.GetComponent<MeshRenderer>();
            if (own is not null && IsRole(own))
            {
                // Added behind any siblings found further down, so an active one of those still
                // wins. This one needs no activity check and so acts as the final answer.
                into.holders.Add((SeenFor(own), own, false));
                return;
            }
            for (int c = 0; c < t.childCount; c++)
            {
                var sibling = t.GetChild(c).gameObject.GetComponent<MeshRenderer>();
                if (sibling is not null && IsRole(sibling)) into.holders.Add((SeenFor(sibling), sibling, true));
            }
        }
    }

    private static bool IsRole(MeshRenderer r) => r.meshKind is MeshKinds.Role or MeshKinds.RoleDown;

    /// <summary>
    /// Drops a flat blob onto the highest surface under each caster; the shadow grows wider and
    /// fainter as the figure rises.
    /// </summary>
    private void AppendShadows(in Frustum frustum)
    {
        var black = new Color4(0f, 0f, 0f, 1f);
        for (int i = 0; i < casters.Count; i++)
        {
            var (feet, size) = casters[i];
            // The search starts 0.25 above the feet, so a surface they have sunk into slightly is
            // still found.
            float ground = surfaces.HighestBelow(feet, feet.Y + 0.25f);
            // NaN means there is no surface below, so there is nothing for a shadow to lie on.
            if (float.IsNaN(ground)) continue;
            float height = MathF.Max(0f, feet.Y - ground);
            // Fades evenly with height: 0.38 on the ground, 0.19 at 1.5 units and nothing from 3
            // units up. At 1.5 units the radius below has grown by a factor of 1.375.
            float alpha = 0.38f * Math.Clamp(1f - height / 3f, 0f, 1f);
            if (alpha <= 0.01f) continue;
            float radius = 0.3f * size * (1f + height * 0.25f);
            // Lifted slightly off the surface, or the two would fight over the same depth.
            var spot = new Vector3(feet.X, ground + 0.015f, feet.Z);
            if (!frustum.SphereVisible(spot, radius)) continue;
            var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(spot);
            posed.Add(DrawPass.Shadow, meshes.shadow, m, black, Color4.clear, alpha);
        }
    }

    /// <summary>
    /// Derives size, turn and opacity from the effect's age alone, so nothing but the birth time
    /// has to be stored. The local matrix animates the effect in its own space before the
    /// renderer's matrix places it.
    /// </summary>
    private void AppendEffect(Seen seen, Shape shape, in Matrix4x4 m, Color4 color, Color4 emission, float now, in Frustum frustum)
    {
        // An effect missing for a frame starts again from its birth when it shows.
        if (seen.effectFrame != frame - 1) seen.born = now;
        // Recorded before any early return, so an effect that is out of view or faded out keeps
        // ageing and does not start over while its renderer stays in the scene.
        seen.effectFrame = frame;
        float t = now - seen.born;
        MeshTemplate template;
        Matrix4x4 local;
        float alpha;
        switch (shape)
        {
            case Shape.Burst:
            {
                // Runs once over 0.55 seconds. The scale rises quickly and then settles, from 0.5
                // to 1.6: halfway, k = 0.5 gives 0.5 + 1.1 * 0.75 = 1.325, with alpha down to
                // about 0.35.
                float k = Math.Clamp(t / 0.55f, 0f, 1f);
                float s = 0.5f + 1.1f * (1f - (1f - k) * (1f - k));
                local = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(t * 1.6f);
                alpha = MathF.Pow(1f - k, 1.5f);
                template = meshes.burst;
                break;
            }
            case Shape.Birth:
            {
                // Keeping only the fraction makes the effect repeat every 0.9 seconds: at t = 1.35
                // the quotient is 1.5 and k is 0.5.
                float k = t / 0.9f - MathF.Floor(t / 0.9f);
                local = Matrix4x4.CreateScale(0.8f + 0.5f * k, 0.6f + 0.8f * k, 0.8f + 0.5f * k) * Matrix4x4.CreateRotationY(t * 2f);
                // The second factor uses the total age and not k, so the fade-in of an eighth of a
                // second happens on the first round only.
                alpha = (1f - k) * MathF.Min(1f, t * 8f);
                template = meshes.birth;
                break;
            }
            case Shape.Dust:
            {
                // Runs once over 0.45 seconds, spreading fast at first while it rises by 0.12 and
                // fades.
                float k = Math.Clamp(t / 0.45f, 0f, 1f);
                float s = 0.55f + 1.1f * (1f - (1f - k) * (1f - k));
                local = Matrix4x4.CreateScale(s, 0.7f + 0.6f * k, s) * Matrix4x4.CreateTranslation(0f, 0.12f * k, 0f);
                alpha = 0.85f * (1f - k);
                template = meshes.dust;
                break;
            }
            case Shape.Confetti:
                // Queues several copies with a fade of its own, so it skips the common ending
                // below.
                AppendConfetti(t, m, color, emission, frustum);
                return;
            case Shape.Trail:
                // The streaks flicker in length, and grow out over the first tenth of a second.
                local = Matrix4x4.CreateScale(1f, 1f, MathF.Min(1f, t * 10f) * (0.85f + 0.2f * MathF.Sin(t * 31f)));
                alpha = 0.8f;
                template = meshes.trail;
                break;
            // Collect passes on only the six effect shapes, so SpeedUp is the one that arrives
            // here. Its alpha pulses between 0.55 and 0.95.
            default:
                local = Matrix4x4.CreateRotationY(-t * 11f);
                alpha = 0.75f + 0.2f * MathF.Sin(t * 20f);
                template = meshes.speedUp;
                break;
        }
        // Finished bursts and dust end here every frame for as long as their renderer stays in the
        // scene.
        if (alpha <= 0.01f) return;
        var world = local * m;
        if (!Visible(frustum, template, world)) return;
        posed.Add(DrawPass.Effect, template, world, color, emission, alpha);
    }

    // Three copies of the shower, each turning, tumbling and falling at its own pace, so the bits seem to flutter apart.
    private void AppendConfetti(float t, in Matrix4x4 m, Color4 color, Color4 emission, in Frustum frustum)
    {
        // Full strength until 2.4 seconds, half at 2.8 and gone at 3.2.
        float alpha = Math.Clamp((3.2f - t) / 0.8f, 0f, 1f);
        if (alpha <= 0.01f) return;
        for (int copy = 0; copy < 3; copy++)
        {
            // The copies run at 1, 1.22 and 1.44 times the base speed.
            float pace = 1f + 0.22f * copy;
            float fall = 1.5f * pace * t + 0.5f * MathF.Sin(t * 2.1f + copy);
            float spread = 1f + 0.25f * t;
            // Applied left to right: tilt, spread outwards, turn about the vertical, then drop.
            // Each copy starts 0.6 above the one before, and the drop comes last so that it stays
            // along the effect's own vertical axis.
            var local = Matrix4x4.CreateRotationX(0.35f * MathF.Sin(t * 3f * pace + copy * 2f))
                * Matrix4x4.CreateScale(spread, 1f, spread)
                * Matrix4x4.CreateRotationY(copy * 2.1f + t * 0.7f * pace)
                * Matrix4x4.CreateTranslation(0f, 0.6f * copy - fall, 0f);
            var world = local * m;
            if (!Visible(frustum, meshes.confetti, world)) continue;
            posed.Add(DrawPass.Effect, meshes.confetti, world, color, emission, alpha);
        }
    }

    /// <summary>Renderers gone or out of the scene for a while give their records back to the pool.</summary>
    private void Forget()
    {
        if (frame % ForgetEvery != 0) return;
        expired.Clear();
        // Records go only at a sweep, so they can outlive the limit: one last seen at frame 61 is
        // 59 frames old at frame 120 and stays until frame 180.
        foreach (var pair in seenOf)
            if (frame - pair.Value.seen >= ForgetEvery) expired.Add(pair.Key);
        for (int i = 0; i < expired.Count; i++)
        {
            if (!seenOf.Remove(expired[i], out var s)) continue;
            // Clearing the renderer before pooling also lets HolderOf notice that a cached holder
            // record is no longer the one it stored.
            s.Reset(null);
            spareSeen.Push(s);
        }
    }

    /// <summary>
    /// The skybox from the render settings wins; otherwise the first sky renderer that has a
    /// material supplies it. The material's rotation is in degrees and is returned in radians, so
    /// 90 becomes about 1.571; without a material it is 0.
    /// </summary>
    private static PlatformMaterial? FindSky(out float rotationRadians)
    {
        var material = RenderSettings.skybox;
        if (material is null)
        {
            var list = RenderScene.meshRenderers;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].meshKind != MeshKinds.Sky) continue;
                material = list[i].sharedMaterial;
                if (material is not null) break;
            }
        }
        rotationRadians = material is not null ? material.GetFloat("_Rotation") * MathF.PI / 180f : 0f;
        return material;
    }

    private static void SkyColors(PlatformMaterial? material, Color4 background, out Vector3 zenith, out Vector3 horizon, out Vector3 glow, out Vector3 far)
    {
        var c = material is not null ? material.color : background;
        // A nearly white material is taken as carrying no sky colour and gets the default blue.
        // The camera's background is used as it is, even when white.
        bool plain = material is null ? false : c.r > 0.95f && c.g > 0.95f && c.b > 0.95f;
        zenith = plain ? new Vector3(0.30f, 0.58f, 0.97f) : new Vector3(c.r, c.g, c.b);
        // Sits 62% of the way from the zenith towards a pale blue: a zenith red of 0.30 becomes
        // 0.672.
        horizon = Vector3.Lerp(zenith, new Vector3(0.9f, 0.96f, 1f), 0.62f);
        glow = new Vector3(1f, 0.86f, 0.72f);
        far = new Vector3(0.86f, 0.82f, 1f);
    }

    private void SetLitUniforms(Quaternion cameraRotation, Vector3 eye, Vector3 horizon)
    {
        // The sun follows the camera's heading, so the side the player looks at is always lit.
        float yaw = MathF.Atan2(2f * (cameraRotation.W * cameraRotation.Y + cameraRotation.X * cameraRotation.Z),
            1f - 2f * (cameraRotation.Y * cameraRotation.Y + cameraRotation.X * cameraRotation.X));
        // Turned by the heading alone, so looking up or down does not change the sun's height.
        var sun = Vector3.TransformNormal(SunInView, Matrix4x4.CreateRotationY(yaw));
        var ambient = RenderSettings.ambientLight;
        // The scene's ambient light sets brightness, not hue, within limits: black still gives a
        // factor of 0.5, and full white, 3 / 1.25 = 2.4, is held at 1.6.
        var skyAmb = new Vector3(0.58f, 0.6f, 0.68f) * Math.Clamp((ambient.r + ambient.g + ambient.b) / 1.25f, 0.5f, 1.6f);
        Raylib.SetShaderValue(lit, locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locSunColor, new Vector3(0.82f, 0.77f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locSkyAmbient, skyAmb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locGroundAmbient, new Vector3(0.46f, 0.42f, 0.44f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFog, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFogRange, new Vector2(26f, 90f), ShaderUniformDataType.Vec2);
        // The posing shader gets the same values as the lit one. A constant changed in only one of
        // the two blocks would make moving things look different from the tower beside them.
        if (posed.shader is { } p)
        {
            var s = p.shader;
            Raylib.SetShaderValue(s, posedLocs[0], sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, posedLocs[1], new Vector3(0.82f, 0.77f, 0.66f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, posedLocs[2], skyAmb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, posedLocs[3], new Vector3(0.46f, 0.42f, 0.44f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, posedLocs[4], eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, posedLocs[5], horizon, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, posedLocs[6], new Vector2(26f, 90f), ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>
    /// Draws the sky between the solid and the blended passes. If no view rays can be derived from
    /// the matrix, it returns early and the cleared background colour remains.
    /// </summary>
    private void DrawSky(in Matrix4x4 viewProjection, Vector3 eye, Vector3 zenith, Vector3 horizon, Vector3 glow, Vector3 far, float rotation)
    {
        if (!SkyGrid.Rays(viewProjection, eye, out var rayCenter, out var rayRight, out var rayUp)) return;
        Raylib.SetShaderValue(sky, locRayCenter, rayCenter, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locRayRight, rayRight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locRayUp, rayUp, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locZenith, zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locGlow, glow, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locFar, far, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, locRotation, rotation, ShaderUniformDataType.Float);
        // Solids still waiting in the batch must go out before depth writing is switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Built on the first use and then kept: the grid does not depend on the camera, which
        // reaches the shader through the ray uniforms instead.
        if (skyMesh is null)
        {
            var grid = SkyGrid.Build();
            // Sized to the grid and needed only for this one upload; a fresh set of arrays puts
            // the whole grid into chunk 0.
            var arrays = new VertexArrays(grid.vertices.Length);
            arrays.Append(grid, Matrix4x4.Identity, Color4.white, Color4.clear);
            arrays.GetChunk(0, out int v0, out int v1, out int i0, out int i1);
            skyMesh = new GpuMesh(v1 - v0, i1 - i0);
            skyMesh.Update(arrays, 0);
        }
        skyMesh.Draw(skyMaterial, Matrix4x4.Identity);
        // Returns to the state of the solid pass; Draw changes it again for the passes that
        // follow.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // A software renderer rasterises what it was handed only at a flush: handing it the tower and then the figures
    // lets its threads draw those while this thread sets up the rest (about a fifth of a frame on llvmpipe).
    private readonly bool handOffEarly = GlRenderer.IsSoftware(GlRenderer.Query());

    /// <summary>
    /// Does nothing on a hardware renderer. On a software one it sends raylib's batch first, so
    /// that the GL flush covers it too.
    /// </summary>
    private void HandOff()
    {
        if (!handOffEarly) return;
        Rlgl.DrawRenderBatchActive();
        GlRenderer.Flush();
    }

    /// <summary>
    /// Tests a sphere around the template's box. Using the largest axis scale keeps the mesh inside
    /// the sphere under uneven scaling, at the price of passing some things that lie just outside
    /// the view.
    /// </summary>
    private static bool Visible(in Frustum f, MeshTemplate t, in Matrix4x4 m)
    {
        var c = Vector3.Transform((t.boundsMin + t.boundsMax) * 0.5f, m);
        float r = (t.boundsMax - t.boundsMin).Length() * 0.5f * MaxScale(m);
        return f.SphereVisible(c, r);
    }

    /// <summary>
    /// The first three rows are the scaled axes, so the longest row is the largest scale: axes
    /// scaled by 1, 3 and 2 give 3. Comparing squares leaves a single square root at the end.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>
    /// Cuts off rather than rounds, so 0.5 becomes 127, and ignores the alpha given: the background
    /// is opaque.
    /// </summary>
    private static Color ToColor(Color4 c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f), (byte)(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)255);

    /// <summary>
    /// Has to run while the raylib window is still open, because GPU objects are released here. The
    /// sky mesh is null if no sky was ever drawn.
    /// </summary>
    public void Dispose()
    {
        statics.Dispose();
        opaque.Dispose();
        transparent.Dispose();
        effectsStream.Dispose();
        shadows.Dispose();
        skyMesh?.Dispose();
        posed.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
    }
}
