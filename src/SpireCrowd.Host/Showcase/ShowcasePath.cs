using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// The showcase crowd's staircase: one block per slot, slot indices falling as the crowd runs (negative yaw), rising one
/// layer every <see cref="SlotsPerLayer"/> slots from layer <see cref="FirstLayer"/>.
/// </summary>
public static class ShowcasePath
{
    public const int SlotsPerLayer = 3;
    public const int FirstLayer = 1;
    public static readonly float Layer = SpireCrowd.Game.Levels.StepHigh;

    /// <summary>Slots in a ring and the degrees of one, as the game's tower has them.</summary>
    public static readonly int Slots = 360 / SpireCrowd.Game.Levels.StepRot;
    public static readonly float SlotDegrees = SpireCrowd.Game.Levels.StepRot;

    /// <summary>Path steps from the bottom to the top layer of a tower of <paramref name="layers"/> layers.</summary>
    public static int Steps(int layers) => (layers - 1 - FirstLayer) * SlotsPerLayer;

    public static int SlotOf(int step) => ((Slots - 1 - step) % Slots + Slots) % Slots;

    public static int LayerOf(int step) => FirstLayer + step / SlotsPerLayer;

    /// <summary>Yaw (degrees) of a point on the path, s in steps; step k's block is centred at s = k.</summary>
    public static float Yaw(float s) => SlotDegrees * (Slots - 1.5f - s);

    /// <summary>Feet height at s: the top of the block under it, with a short hop up each stair.</summary>
    public static float Feet(float s)
    {
        int k = (int)MathF.Floor(s + 0.5f);
        float top = (LayerOf(Math.Max(0, k)) + 1) * Layer;
        float into = s + 0.5f - k;
        bool lastOfStair = (k + 1) % SlotsPerLayer == 0;
        if (lastOfStair && into > 0.75f)
        {
            float t = (into - 0.75f) / 0.25f;
            top += Layer * t * t + MathF.Sin(t * MathF.PI) * 0.12f;
        }
        return top;
    }

    public static Vector3 Body(float s, float radius)
    {
        float yaw = Yaw(s) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw) * radius, Feet(s), MathF.Cos(yaw) * radius);
    }
}
