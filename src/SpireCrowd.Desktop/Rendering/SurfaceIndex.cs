using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// Where the tower's top surfaces are, rebuilt each frame from its pieces: ring pieces by their slot, and
/// round pillar tops. Blob shadows fall on the highest surface under a character.
/// </summary>
public sealed class SurfaceIndex
{
    private static readonly int slotCount = 360 / SpireCrowd.Game.Levels.StepRot;

    private readonly List<(float top, float inner, float outer)>[] slots = new List<(float, float, float)>[slotCount];
    private readonly List<(Vector2 center, float radius, float top)> discs = new();

    public SurfaceIndex()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = new List<(float, float, float)>(64);
    }

    public void Clear()
    {
        for (int i = 0; i < slots.Length; i++) slots[i].Clear();
        discs.Clear();
    }

    /// <summary>A ring piece (block or tile) of model height <paramref name="height"/>.</summary>
    public void AddRingPiece(in Matrix4x4 m, float height) => Add(RingPiece(m, height));

    /// <summary>Where a ring piece's top is, for a piece that is added again unchanged frame after frame.</summary>
    public static Piece RingPiece(in Matrix4x4 m, float height)
    {
        float radial = new Vector3(m.M11, m.M12, m.M13).Length();
        float up = new Vector3(m.M31, m.M32, m.M33).Length();
        // The piece's middle direction, in the model's z-up frame, turned into the world.
        float mid = -0.5f * ProceduralMeshes.SlotDegrees * MathF.PI / 180f;
        var dir = Vector3.TransformNormal(new Vector3(MathF.Sin(mid), -MathF.Cos(mid), 0f), m);
        return new Piece(SlotOf(dir.X, dir.Z), m.Translation.Y + height * up, ProceduralMeshes.BlockInner * radial, ProceduralMeshes.BlockOuter * radial);
    }

    public readonly record struct Piece(int slot, float top, float inner, float outer);

    public void Add(in Piece p) => slots[p.slot].Add((p.top, p.inner, p.outer));

    public void AddDisc(in Matrix4x4 m, float radius, float height)
    {
        float radial = new Vector3(m.M11, m.M12, m.M13).Length();
        float up = new Vector3(m.M31, m.M32, m.M33).Length();
        var t = m.Translation;
        discs.Add((new Vector2(t.X, t.Z), radius * radial, t.Y + height * up));
    }

    /// <summary>The highest surface at (x, z) no higher than <paramref name="ceiling"/>; NaN when there is none.</summary>
    public float HighestBelow(Vector3 p, float ceiling)
    {
        float best = float.NaN;
        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var list = slots[SlotOf(p.X, p.Z)];
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.top > ceiling || r < s.inner - 0.15f || r > s.outer + 0.15f) continue;
            if (float.IsNaN(best) || s.top > best) best = s.top;
        }
        for (int i = 0; i < discs.Count; i++)
        {
            var d = discs[i];
            if (d.top > ceiling || Vector2.DistanceSquared(d.center, new Vector2(p.X, p.Z)) > d.radius * d.radius) continue;
            if (float.IsNaN(best) || d.top > best) best = d.top;
        }
        return best;
    }

    private static int SlotOf(float x, float z)
    {
        float deg = MathF.Atan2(x, z) * 180f / MathF.PI;
        if (deg < 0f) deg += 360f;
        int s = (int)(deg / ProceduralMeshes.SlotDegrees);
        return s >= slotCount ? 0 : s;
    }
}
