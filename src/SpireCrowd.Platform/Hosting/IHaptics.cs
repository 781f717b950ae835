namespace SpireCrowd.Platform;

/// <summary>A light haptic tap, implemented by the host.</summary>
public interface IHaptics
{
    void LightImpact();
}

/// <summary>Headless haptics: counts the taps so tests can see them.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int Count { get; private set; }

    public void LightImpact() => Count++;
}

/// <summary>The light haptic tap of the current runtime.</summary>
public static class Haptics
{
    public static void LightImpact() => Runtime.Current.haptics.LightImpact();
}
