namespace SpireCrowd.Platform;

/// <summary>The process-wide uniform random generator. Seed it for repeatable tests, benchmarks and replays.</summary>
public static class Rand
{
    private static System.Random generator = new();

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>An int in [a, b); a when a equals b (or b is below a).</summary>
    public static int Range(int a, int b) => b <= a ? a : generator.Next(a, b);

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => a + (b - a) * value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
