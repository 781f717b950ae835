namespace SpireCrowd.Game;

/// <summary>A short-lived effect: rides along with its target, if any, and removes itself when its time is up.</summary>
public sealed class DelayDestory : Component
{
    public Transform? followTarget;
    public float delayTime;

    /// <summary>Where the object goes when its time is up, instead of being destroyed; none for a plain effect.</summary>
    [NonSerialized] internal Stack<GameObject>? returnTo;

    /// <summary>Where a pooled effect waits when it comes back; none to wait where it is.</summary>
    [NonSerialized] internal Transform? home;

    protected override void Update()
    {
        // A target destroyed first leaves the effect where it last was.
        if (followTarget) transform.position = followTarget!.position;
        delayTime -= Time.deltaTime;
        if (delayTime > 0f) return;
        if (returnTo is null)
        {
            Destroy(gameObject);
            return;
        }
        // A pooled effect goes out of the scene and waits to be used again, away from what it was shown on.
        gameObject.SetActive(false);
        if (home) transform.SetParent(home, false);
        returnTo.Push(gameObject);
    }
}
