namespace SpireCrowd.Game;

/// <summary>Shows <see cref="target"/> exactly while <see cref="source"/> is shown (or hidden): a heading that belongs to a button of the screen.</summary>
public sealed class ActiveFollower : Component
{
    public GameObject? source;
    public GameObject? target;

    /// <summary>Shows the target while the source is hidden instead.</summary>
    public bool invert;

    protected override void LateUpdate()
    {
        if (!target) return;
        bool shown = (source && source!.activeSelf) != invert;
        if (target!.activeSelf != shown) target.SetActive(shown);
    }
}
