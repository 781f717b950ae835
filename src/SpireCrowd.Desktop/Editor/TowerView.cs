using System.Numerics;
using Raylib_cs;
using SpireCrowd.Game;

namespace SpireCrowd.Desktop;

/// <summary>
/// The workshop's view of a tower: an orbit camera round the axis looking at one layer, the blocks as boxes on the
/// ring, and the slot under the pointer found on the ring's outer face. The tower's frame is left-handed, GL's is
/// not: z is turned round on the way in and out.
/// </summary>
public sealed class TowerView
{
    private const float Inner = 2.2f, Outer = 3.3f, Mid = (Inner + Outer) * 0.5f;
    private const float StepDegrees = 10f;

    public float yaw = 200f;
    public float pitch = 22f;
    public float distance = 15f;
    public int layer;

    /// <summary>Layers on each side of the one in view drawn at full strength.</summary>
    public const int Near = 7;

    public Camera3D Camera(float shiftX)
    {
        float y = (layer + 0.5f) * Levels.StepHigh;
        float yr = yaw * MathF.PI / 180f, pr = pitch * MathF.PI / 180f;
        var target = new Vector3(0f, y, 0f);
        var eye = target + new Vector3(MathF.Cos(pr) * MathF.Sin(yr), MathF.Sin(pr), MathF.Cos(pr) * MathF.Cos(yr)) * distance;
        // Shifting both sideways leaves room for the panel without turning the view.
        var side = Vector3.Normalize(Vector3.Cross(target - eye, Vector3.UnitY)) * shiftX;
        return new Camera3D(eye - side, target - side, Vector3.UnitY, 45f, CameraProjection.Perspective);
    }

    /// <summary>Centre of slot <paramref name="slot"/> at <paramref name="h"/> layers, in GL's frame.</summary>
    public static Vector3 SlotCentre(int h, int slot, float radius = Mid)
    {
        float a = (slot * StepDegrees - StepDegrees * 0.5f) * MathF.PI / 180f;
        return new Vector3(radius * MathF.Sin(a), (h + 0.5f) * Levels.StepHigh, -radius * MathF.Cos(a));
    }

    /// <summary>
    /// The slot under <paramref name="mouse"/>: the nearest block the ray meets, else the slot whose outer face it
    /// crosses first; false off the tower.
    /// </summary>
    public bool Pick(Camera3D camera, Vector2 mouse, TowerDraft draft, out int h, out int slot)
    {
        var ray = Raylib.GetScreenToWorldRay(mouse, camera);
        float nearest = float.MaxValue;
        h = slot = -1;
        for (int layer = 0; layer < draft.height; layer++)
            for (int r = 0; r < TowerDraft.Slots; r++)
                if (draft.Cell(layer, r).filled && HitBox(ray, layer, r, out float t) && t < nearest)
                {
                    nearest = t;
                    h = layer;
                    slot = r;
                }
        return h >= 0 || PickFace(ray, draft.height, out h, out slot);
    }

    // The ray in the box's own frame against its half sizes (a slab test).
    private static bool HitBox(Ray ray, int h, int r, out float t)
    {
        var c = SlotCentre(h, r);
        float angle = (180f - (r * StepDegrees - StepDegrees * 0.5f)) * MathF.PI / 180f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector3 Local(Vector3 v) => new(v.X * cos - v.Z * sin, v.Y, v.X * sin + v.Z * cos);
        var o = Local(ray.Position - c);
        var d = Local(ray.Direction);
        var half = new Vector3(Mid * MathF.Sin(5f * MathF.PI / 180f) * 0.92f, Levels.StepHigh * 0.45f, (Outer - Inner) * 0.45f);
        float near = 0f, far = float.MaxValue;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-7f)
            {
                if (MathF.Abs(oa) > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        t = near;
        return true;
    }

    private static bool PickFace(Ray ray, int height, out int h, out int slot)
    {
        h = slot = -1;
        var o = ray.Position;
        var d = ray.Direction;
        float a = d.X * d.X + d.Z * d.Z;
        if (a < 1e-6f) return false;
        float b = 2f * (o.X * d.X + o.Z * d.Z);
        float c = o.X * o.X + o.Z * o.Z - Outer * Outer;
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / (2f * a);
        if (t < 0f) return false;
        var p = o + d * t;
        h = (int)MathF.Floor(p.Y / Levels.StepHigh);
        if (h < 0 || h >= height) return false;
        float deg = MathF.Atan2(p.X, -p.Z) * 180f / MathF.PI;
        if (deg < 0f) deg += 360f;
        slot = ((int)MathF.Floor(deg / StepDegrees) + 1) % TowerDraft.Slots;
        return true;
    }

    public void Draw(TowerDraft draft, Camera3D camera, (int h, int slot)? hover, TowerCell[]? preview, int previewHeight)
    {
        Raylib.BeginMode3D(camera);
        int height = draft.height;
        Raylib.DrawCylinder(Vector3.Zero, Inner * 0.97f, Inner * 0.97f, height * Levels.StepHigh, 36, new Color(190, 196, 210, 255));
        Raylib.DrawCylinderWires(Vector3.Zero, Inner * 0.97f, Inner * 0.97f, height * Levels.StepHigh, 36, new Color(150, 156, 170, 255));

        for (int h = 0; h < height; h++)
        {
            int away = Math.Abs(h - layer);
            int alpha = away <= Near ? 255 : 70;
            for (int r = 0; r < TowerDraft.Slots; r++)
            {
                var cell = draft.Cell(h, r);
                if (cell.filled) Block(h, r, cell, alpha);
                else if (h == layer) Box(h, r, 0.9f, new Color(80, 90, 110, 120), wires: true);
            }
        }

        if (preview is not null)
            for (int h = 0; h < Math.Max(height, previewHeight); h++)
                for (int r = 0; r < TowerDraft.Slots; r++)
                {
                    var was = draft.Cell(h, r);
                    var will = h < previewHeight ? preview[h * TowerDraft.Slots + r] : default;
                    if (will.filled && (!was.filled || was.danger != will.danger)) Box(h, r, 1.08f, new Color(255, 214, 0, 255), wires: true, thick: true);
                    else if (was.filled && !will.filled) Box(h, r, 1.08f, new Color(255, 255, 255, 255), wires: true, thick: true);
                }

        // The layer in view, and slot 0 marked on it so the slots can be counted.
        float y = layer * Levels.StepHigh;
        Raylib.DrawCircle3D(new Vector3(0f, y, 0f), Outer + 0.08f, Vector3.UnitX, 90f, new Color(40, 120, 255, 255));
        Raylib.DrawCircle3D(new Vector3(0f, y + Levels.StepHigh, 0f), Outer + 0.08f, Vector3.UnitX, 90f, new Color(40, 120, 255, 255));
        var zero = SlotCentre(layer, 0, Outer + 0.35f);
        Raylib.DrawSphere(zero, 0.09f, new Color(40, 120, 255, 255));

        if (hover is var (hh, hs)) Box(hh, hs, 1.12f, new Color(255, 150, 0, 255), wires: true, thick: true);
        Raylib.EndMode3D();
    }

    /// <summary>Where slot 0 of the layer in view shows on the screen, for its label.</summary>
    public static Vector2 SlotZeroOnScreen(Camera3D camera, int layer) => Raylib.GetWorldToScreen(SlotCentre(layer, 0, Outer + 0.6f), camera);

    private static void Block(int h, int r, TowerCell cell, int alpha)
    {
        var body = cell.danger ? new Color(214, 58, 48, alpha) : Stair(cell.tile, alpha);
        Box(h, r, 0.94f, body, wires: false);
        Box(h, r, 0.94f, new Color(40, 20, 20, alpha / 2), wires: true);
        if (!cell.danger) return;
        var trim = new Color(30, 30, 34, alpha);
        if (cell.tile == 1) Slab(h, r, 0.82f, 0.18f, trim);       // the lidded look
        else if (cell.tile == 2) Slab(h, r, 0.35f, 0.22f, trim);  // the banded look
    }

    private static Color Stair(int tile, int alpha) => (tile % 3) switch
    {
        0 => new Color(236, 200, 130, alpha),
        1 => new Color(150, 210, 120, alpha),
        _ => new Color(140, 190, 235, alpha),
    };

    private static void Box(int h, int r, float grow, Color color, bool wires, bool thick = false)
    {
        var c = SlotCentre(h, r);
        float angle = 180f - (r * StepDegrees - StepDegrees * 0.5f);
        float width = 2f * Mid * MathF.Sin(5f * MathF.PI / 180f) * 0.92f * grow;
        float depth = (Outer - Inner) * 0.9f * grow;
        float tall = Levels.StepHigh * 0.9f * grow;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, c.Z);
        Rlgl.Rotatef(angle, 0f, 1f, 0f);
        if (!wires) Raylib.DrawCube(Vector3.Zero, width, tall, depth, color);
        else
        {
            Raylib.DrawCubeWires(Vector3.Zero, width, tall, depth, color);
            if (thick) Raylib.DrawCubeWires(Vector3.Zero, width * 1.04f, tall * 1.04f, depth * 1.04f, color);
        }
        Rlgl.PopMatrix();
    }

    // A dark strip round the block, <paramref name="at"/> of the way up, <paramref name="part"/> of its height.
    private static void Slab(int h, int r, float at, float part, Color color)
    {
        var c = SlotCentre(h, r);
        float angle = 180f - (r * StepDegrees - StepDegrees * 0.5f);
        float width = 2f * Mid * MathF.Sin(5f * MathF.PI / 180f) * 0.96f;
        float depth = (Outer - Inner) * 0.94f;
        float tall = Levels.StepHigh * 0.9f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y - tall * 0.5f + tall * at, c.Z);
        Rlgl.Rotatef(angle, 0f, 1f, 0f);
        Raylib.DrawCube(Vector3.Zero, width, tall * part, depth, color);
        Rlgl.PopMatrix();
    }
}
