using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>The light haptic tap as a short buzz of every connected gamepad; without one it only counts.</summary>
public sealed class GamepadHaptics : IHaptics
{
    public int taps { get; private set; }

    public void LightImpact()
    {
        taps++;
        for (int pad = 0; pad < 4; pad++)
            if (Raylib.IsGamepadAvailable(pad)) Raylib.SetGamepadVibration(pad, 0.3f, 0.3f, 0.06f);
    }
}
