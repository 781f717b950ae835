namespace SpireCrowd.Game;

/// <summary>A weapon template: the attacks a role holding it may use, and the box colliders it carries.</summary>
public sealed class Weapon : Component
{
    public List<int> acceptSkills = new();

    // Shared scratch list: one thread, and a switch never nests.
    private static readonly List<BoxCollider> boxes = new();

    /// <summary>Turns the weapon's box colliders on (battle) or off (run); they only push, they never deal damage.</summary>
    public void SwitchCollider(bool isEnable) => Switch(transform, isEnable);

    private static void Switch(Transform t, bool isEnable)
    {
        t.gameObject.GetComponents(boxes);
        for (int i = 0; i < boxes.Count; i++) boxes[i].enabled = isEnable;
        boxes.Clear();
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf) Switch(child, isEnable);
        }
    }
}
