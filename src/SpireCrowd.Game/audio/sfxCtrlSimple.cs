namespace SpireCrowd.Game;

/// <summary>One playing effect: plays its clip and removes its object after twice the clip's length (10 s when nothing plays).</summary>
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
        AS = gameObject.AddComponent<AudioSource>();
        AS.playOnAwake = false;
        AS.clip = sfx;
        totalTime = 2f * sfx!.length;
        AS.Play();
        return true;
    }

    public void Clear() => Destroy(gameObject);

    protected override void Update()
    {
        curTime += Time.deltaTime;
        if (curTime >= totalTime) Clear();
    }
}
