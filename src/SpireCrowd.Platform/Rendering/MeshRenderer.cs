namespace SpireCrowd.Platform;

/// <summary>
/// Draws the mesh a host knows by the name <see cref="meshKind"/> (the game names its own looks; the engine knows none)
/// at this object's transform with a material. Enabled renderers on active objects are listed in <see cref="RenderScene.meshRenderers"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    public string meshKind = "";

    public Material? sharedMaterial;

    public bool castShadow = true;

    public bool receiveShadows = true;

    // Not saved: a clone shares the copy it was made from until it asks for its own.
    private bool ownsMaterial;

    internal int registrySlot = -1;

    /// <summary>
    /// This renderer's own material: the first read replaces <see cref="sharedMaterial"/> with a copy, so a change
    /// here leaves every other renderer alone. Read <see cref="sharedMaterial"/> to change all of them.
    /// </summary>
    public Material? material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial != null)
            {
                var copy = new Material(sharedMaterial!) { name = sharedMaterial!.name + " (Instance)" };
                sharedMaterial = copy;
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = value != null;
        }
    }

    protected internal override void OnEnable() => Runtime.Current.rendering.Add(this);

    protected internal override void OnDisable() => Runtime.Current.rendering.Remove(this);
}
