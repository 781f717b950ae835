namespace SpireCrowd.Platform;

// The one home of System.Random, which the game and the engine may not name elsewhere.
#pragma warning disable RS0030

/// <summary>
/// The current runtime's uniform random generator. Each runtime starts from its settings' seed (or an unseeded
/// generator), so two runtimes never share a sequence; seed it for repeatable tests, benchmarks and replays.
/// </summary>
public static class Rand
{
    private static System.Random generator => Runtime.Current.random;

    public static void InitState(int seed) => Runtime.Current.random = new System.Random(seed);

    /// <summary>An int in [a, b); a when a equals b (or b is below a).</summary>
    public static int Range(int a, int b) => b <= a ? a : generator.Next(a, b);

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => a + (b - a) * value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
#pragma warning restore RS0030
