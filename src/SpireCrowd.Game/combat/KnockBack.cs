namespace SpireCrowd.Game;

/// <summary>The velocities given to falling bodies: knocked away by a kill, kicked by a dash, thrown or pushed off the ring.</summary>
internal static class KnockBack
{
    /// <summary>A killing strike: away from the striker on the level, jittered sideways, lifted, scaled by the skill's power.</summary>
    /// <param name="direction">normalised direction from the striker to its target</param>
    /// <param name="jitterX">in [-0.2, 0.2]</param>
    /// <param name="jitterZ">in [-0.2, 0.2]</param>
    /// <param name="lift">in [0, 2]</param>
    public static Vec3 OfKill(Vec3 direction, float jitterX, float jitterZ, float lift, float skillPower)
    {
        var h = Flat(direction);
        return new Vec3(h.X + jitterX, lift, h.Z + jitterZ) * (skillPower * 3f);
    }

    /// <summary>The dash's loser is kicked along the dash; a dasher that dies flies back the way it came.</summary>
    public static Vec3 OfDash(Vec3 direction, float speed, bool backward)
    {
        float sign = backward ? -1f : 1f;
        return new Vec3(sign * direction.X, 2f, sign * direction.Z) * speed;
    }

    /// <summary>A thrown victim: outward at the given speed and up at twice it.</summary>
    public static Vec3 OfThrow(Vec3 outward, float speed) => new(outward.X * speed, 2f * speed, outward.Z * speed);

    /// <summary>The normalised (x, 0, z) of a vector: outward from the tower axis for a position; zero on the axis.</summary>
    public static Vec3 Flat(Vec3 p)
    {
        var flat = new Vec3(p.X, 0f, p.Z);
        float len = flat.Length();
        return len > 1e-6f ? flat / len : Vec3.Zero;
    }

    /// <summary>The normalised direction from one point to another; zero when they meet.</summary>
    public static Vec3 Direction(Vec3 from, Vec3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vec3.Zero;
    }
}
