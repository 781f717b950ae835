namespace SpireCrowd.Game;

/// <summary>A short-lived effect: rides along with its target, if any, and removes itself when its time is up.</summary>
public sealed class DelayDestory : Component
{
    public Transform? followTarget;
    public float delayTime;

    protected override void Update()
    {
        // A target destroyed first leaves the effect where it last was.
        if (followTarget) transform.position = followTarget!.position;
        delayTime -= Time.deltaTime;
        if (delayTime <= 0f) Destroy(gameObject);
    }
}
