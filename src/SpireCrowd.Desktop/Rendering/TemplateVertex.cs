using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// One vertex of a procedural mesh: its own tint, how much of the material colour it takes (<see cref="paint"/>,
/// 1 = all of it, 0 = the tint alone) and how much it glows instead of being lit.
/// </summary>
public struct TemplateVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tint;
    public float paint;
    public float glow;
}
