namespace SpireCrowd.Game;

/// <summary>One playing effect: plays its clip and takes its object out of the scene after twice the clip's length (10 s when nothing plays).</summary>
public sealed class sfxCtrlSimple : Component
{
    public AudioClip? sfx;
    public float totalTime = 10f;
    public float curTime;
    public AudioSource? AS;

    /// <summary>Starts <see cref="sfx"/>; false when there is no clip.</summary>
    public bool Init()
    {
        if (sfx == null) return false;
        // A reused effect object keeps its source.
        var source = AS ? AS! : gameObject.AddComponent<AudioSource>();
        AS = source;
        source.playOnAwake = false;
        source.clip = sfx;
        totalTime = 2f * sfx!.length;
        source.Play();
        return true;
    }

    /// <summary>Takes the effect out of the scene; its object waits, inactive, to play the next effect.</summary>
    public void Clear() => AudioSystemSimple.Release(this);

    protected override void Update()
    {
        curTime += Time.deltaTime;
        if (curTime >= totalTime) Clear();
    }
}
