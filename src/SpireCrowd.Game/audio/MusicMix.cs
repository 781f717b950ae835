namespace SpireCrowd.Game;

/// <summary>
/// The music's levels, moved on once a frame in real time: the wanted loop crossfades in while the others fade out,
/// the whole mix dips under sound effects and follows the sound switch. A loop at gain 0 is not playing, so one that
/// comes back starts from its top.
/// </summary>
public sealed class MusicMix
{
    public const int TrackCount = 3;

    /// <summary>Loudest the music plays: under the effects, which are authored near full scale.</summary>
    public const float Volume = 0.6f;

    public const float CrossfadeSeconds = 1.5f;

    /// <summary>The music's level while an effect sounds.</summary>
    public const float DuckLevel = 0.55f;

    /// <summary>Time constants of the dip: quick under a new effect, slower back up, so a burst of hits does not pump.</summary>
    public const float DuckAttackSeconds = 0.05f;
    public const float DuckReleaseSeconds = 0.4f;

    /// <summary>How fast the sound switch silences the music or lets it back.</summary>
    public const float SwitchSeconds = 0.3f;

    // How far each loop is into its fade, 0 to 1; heard through an equal-power curve, so a crossfade keeps the loudness.
    private readonly float[] presence = new float[TrackCount];
    private float duck = 1f;
    // From silence, so a game started with the sound off never lets a first frame of music out.
    private float master;

    public float Duck => duck;

    public float Master => master;

    public void Step(float dt, MusicTrack wanted, bool soundOn, bool effectsPlaying)
    {
        dt = MathF.Max(0f, dt);
        master = Toward(master, soundOn ? 1f : 0f, dt / SwitchSeconds);
        if (master == 0f)
        {
            // Silenced: every loop starts from its top when the sound comes back.
            Array.Clear(presence);
            return;
        }
        for (int t = 0; t < TrackCount; t++)
            presence[t] = Toward(presence[t], t == (int)wanted ? 1f : 0f, dt / CrossfadeSeconds);
        float target = effectsPlaying ? DuckLevel : 1f;
        float tau = target < duck ? DuckAttackSeconds : DuckReleaseSeconds;
        duck += (target - duck) * (1f - MathF.Exp(-dt / tau));
    }

    /// <summary>The loop's volume now, 0 when it should not play.</summary>
    public float Gain(MusicTrack track)
    {
        float p = presence[(int)track];
        if (p <= 0f) return 0f;
        return Volume * master * duck * MathF.Sin(p * MathF.PI * 0.5f);
    }

    private static float Toward(float value, float target, float step)
        => value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
