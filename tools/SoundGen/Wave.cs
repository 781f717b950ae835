/*
 * Lists the waveform shapes to choose from.
 */
namespace SpireCrowd.Tools.SoundGen;

public enum Wave
{
    /// <summary>
    /// Value zero, so default(Wave) is Sine.
    /// </summary>
    Sine,
    Triangle,
    Square,
    Brass,
}
