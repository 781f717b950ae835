using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Each baked tower piece a shade lighter or darker than its neighbours, picked by its place: blocks read as cut
/// stone rather than moulded plastic, and the pillar's layers as courses of masonry. The shade depends only on the
/// place, so a piece keeps it from frame to frame and across rebuilds.
/// </summary>
public static class PieceShade
{
    /// <summary>The largest change in brightness either way.</summary>
    public const float Spread = 0.07f;

    public static Color4 Of(in Matrix4x4 place, Color4 color)
    {
        // Height and facing in whole hundredths, so a resting piece's float noise never changes its shade.
        int y = (int)MathF.Round(place.M42 * 100f), x = (int)MathF.Round(place.M11 * 100f), z = (int)MathF.Round(place.M13 * 100f);
        uint h = unchecked((uint)(y * 73856093) ^ (uint)(x * 19349663) ^ (uint)(z * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        float k = 1f + Spread * ((h & 0xffff) / 32767.5f - 1f);
        return new Color4(color.r * k, color.g * k, color.b * k, color.a);
    }
}
