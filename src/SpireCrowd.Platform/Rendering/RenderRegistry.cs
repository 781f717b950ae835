namespace SpireCrowd.Platform;

/// <summary>What the host's renderer needs of one runtime: enabled cameras and mesh renderers, screen size, scene settings.</summary>
internal sealed class RenderRegistry
{
    /// <summary>In the order they were enabled, so <see cref="Camera.main"/> is stable.</summary>
    public readonly List<Camera> cameras = new(2);

    /// <summary>Unordered: removal moves the last renderer into the hole.</summary>
    public readonly List<MeshRenderer> renderers = new(256);

    public int screenWidth = 1080;
    public int screenHeight = 1920;
    public Rect? safeArea;
    public Rect? interfaceArea;
    public Material? skybox;
    public Color4 ambientLight = new(0.4f, 0.4f, 0.45f, 1f);

    public void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    public void Remove(Camera camera) => cameras.Remove(camera);

    // Renderers made in this runtime and not destroyed yet: the list keeps room for all of them at once, so many
    // switched on in one frame (a crowd's speed-up glows) grow nothing. The room is made as they are made.
    private int made;

    public void Made()
    {
        if (++made > renderers.Capacity) renderers.Capacity = 2 * made;
    }

    public void Destroyed() => made--;

    public void Add(MeshRenderer r)
    {
        if (r.registrySlot >= 0) return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    public void Remove(MeshRenderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0) return;
        SlotList.Remove(renderers, slot, static (moved, i) => moved.registrySlot = i);
        r.registrySlot = -1;
    }
}
