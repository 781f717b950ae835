namespace SpireCrowd.Game;

/// <summary>
/// Receiver for the events that the role animation clips call by name. They do nothing on purpose:
/// hits, damage and sounds come from the battle code, not from the clips.
/// </summary>
public sealed class AnimEventSup : Component
{
    public void Hit() { }

    public void FootR() { }

    public void FootL() { }

    public void Land() { }

    public void DealDamage() { }
}
