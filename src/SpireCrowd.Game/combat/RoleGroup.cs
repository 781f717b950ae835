namespace SpireCrowd.Game;

/// <summary>One skin group: role templates by role level.</summary>
public sealed class RoleGroup : Component
{
    public List<GameObject> rolesPrefabs = new();
}
