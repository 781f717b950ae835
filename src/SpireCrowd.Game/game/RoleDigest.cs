/*
 * Folds the active roles of a runtime into one 64-bit number. Of walks the active roots in order
 * and passes each role's values to the Add overloads, which break vectors into floats and floats
 * into bytes.
 */
namespace SpireCrowd.Game;

/// <summary>A 64-bit FNV-1a digest of every live role in the scene: its place, its falling body's place and its status.</summary>
public static class RoleDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>
    /// One scratch list serves all calls, so two calls must not overlap on different threads.
    /// </summary>
    private static readonly List<Role> buffer = new();

    public static ulong Of(Runtime runtime)
    {
        ulong h = Offset;
        foreach (var root in runtime.Roots)
        {
            if (!root.activeInHierarchy) continue;
            root.GetComponentsInChildren(false, buffer);
            foreach (var role in buffer)
            {
                Add(ref h, role.transform.position);
                if (role.roleDownGo && role.roleDownGo!.activeInHierarchy) Add(ref h, role.roleDownGo.transform.position);
                Add(ref h, (uint)role.mStatus);
            }
        }
        buffer.Clear();
        return h;
    }

    private static void Add(ref ulong h, Vec3 v)
    {
        // Raw bits are hashed, not rounded values, so even 0 and -0 give different digests.
        Add(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Add(ref ulong h, uint value)
    {
        // Lowest byte first: 0x01020304 enters as 04, 03, 02, 01.
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }
    }
}
