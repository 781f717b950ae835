namespace SpireCrowd.Game;

/// <summary>
/// One-shot sound effects by name or clip, each on its own self-removing object, and light haptic taps,
/// both under the profile's switches. Throttled calls share one time stamp, whatever their sound.
/// </summary>
public static class AudioSystemSimple
{
    public const string MusicFolder = "music";

    /// <summary>Every asset of the folder "music", by asset name.</summary>
    public static Dictionary<string, EngineObject> allMusic = new(StringComparer.Ordinal);

    /// <summary>Game time of the last throttled effect that played.</summary>
    public static float lastPlayTime;

    /// <summary>Real time when the longest effect started so far ends; the music dips until then.</summary>
    public static float effectsEndTime = float.NegativeInfinity;

    public static bool EffectsPlaying => Time.unscaledTime < effectsEndTime;

    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public static void Init()
    {
        var assets = Resources.LoadAll<EngineObject>(MusicFolder);
        allMusic.Clear();
        foreach (var asset in assets)
        {
            // Two assets with one name (a clip and a text, or the same name in two subfolders): the first clip wins.
            if (!allMusic.TryGetValue(asset.name, out var earlier))
            {
                allMusic.Add(asset.name, asset);
                continue;
            }
            bool replace = earlier is not AudioClip && asset is AudioClip;
            if (replace) allMusic[asset.name] = asset;
            EngineLog.Warn($"audio: two assets named '{asset.name}' in {MusicFolder}/; keeping the {(replace ? "later" : "earlier")} one");
        }
    }

    public static sfxCtrlSimple? PlayOneShotEffect(string sound, bool needDelta, float defaultDelta)
        => PassesThrottle(needDelta, defaultDelta) ? playEffect(sound) : null;

    public static sfxCtrlSimple? PlayOneShotEffect(AudioClip? sound, bool needDelta, float defaultDelta)
        => PassesThrottle(needDelta, defaultDelta) ? playEffect(sound) : null;

    /// <summary>
    /// Plays the asset of that name without throttling. A name the folder lacks plays nothing and creates
    /// no object (logged once per name); an asset that is not a clip gets an object that plays nothing and goes after 10 s.
    /// </summary>
    public static sfxCtrlSimple? playEffect(string sound)
    {
        if (!GameUser.Instance.music) return null;
        if (!allMusic.TryGetValue(sound, out var asset))
        {
            if (reportedMissing.Add(sound)) EngineLog.Warn($"audio: no effect named '{sound}' in {MusicFolder}/");
            return null;
        }
        return Play(asset as AudioClip);
    }

    public static sfxCtrlSimple? playEffect(AudioClip? sound)
    {
        if (!GameUser.Instance.music) return null;
        return Play(sound);
    }

    public static void PlayVibration()
    {
        if (GameUser.Instance.vibration) Haptics.LightImpact();
    }

    private static bool PassesThrottle(bool needDelta, float defaultDelta)
    {
        if (!GameUser.Instance.music) return false;
        if (!needDelta) return true;
        float now = Time.time;
        if (now - lastPlayTime < defaultDelta) return false;
        lastPlayTime = now;
        return true;
    }

    private static sfxCtrlSimple? Play(AudioClip? clip)
    {
        var effect = TakeSpare() ?? NewEffect();
        effect.sfx = clip;
        if (!effect.Init()) return null;
        effectsEndTime = MathF.Max(effectsEndTime, Time.unscaledTime + clip!.length);
        return effect;
    }

    private static sfxCtrlSimple NewEffect()
    {
        var go = new GameObject(nameof(sfxCtrlSimple));
        // A button's click often starts the scene reload that would cut it off; spare effects wait across loads too.
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(true);
        return go.AddComponent<sfxCtrlSimple>();
    }

    // Effect objects whose time is up wait here, inactive, for the next effect: a fight plays several a second.
    private static readonly Stack<sfxCtrlSimple> spare = new();

    /// <summary>Sounds a crowded fight plays at once (about ten), made before a run so its deaths make none.</summary>
    public const int PreparedEffects = 16;

    /// <summary>Makes spare effect objects, with their sources, until <paramref name="count"/> wait.</summary>
    public static void Prepare(int count = PreparedEffects)
    {
        while (spare.Count < count)
        {
            var effect = NewEffect();
            var source = effect.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            effect.AS = source;
            effect.gameObject.SetActive(false);
            spare.Push(effect);
        }
    }

    private static sfxCtrlSimple? TakeSpare()
    {
        while (spare.Count > 0)
        {
            var effect = spare.Pop();
            if (!effect) continue;
            effect.curTime = 0f;
            effect.totalTime = 10f;
            effect.gameObject.SetActive(true);
            return effect;
        }
        return null;
    }

    /// <summary>Takes a finished effect out of the scene and keeps it for the next one.</summary>
    internal static void Release(sfxCtrlSimple effect)
    {
        if (!effect.gameObject.activeSelf) return;
        effect.gameObject.SetActive(false);
        spare.Push(effect);
    }

    internal static void ResetForTests()
    {
        allMusic.Clear();
        lastPlayTime = 0f;
        effectsEndTime = float.NegativeInfinity;
        reportedMissing.Clear();
        spare.Clear();
    }
}
