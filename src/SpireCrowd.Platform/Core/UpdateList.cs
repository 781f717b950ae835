namespace SpireCrowd.Platform;

/// <summary>
/// Components registered for one per-frame hook. Removal leaves a hole (null) so a walk in progress
/// never shifts; holes are closed once per frame. Adds go to the end and are seen by the next walk.
/// </summary>
internal sealed class UpdateList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public int Count => count;

    public Component? this[int index] => items[index];

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null) continue;
            items[write] = c;
            SetSlot(c, read, write);
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    private static void SetSlot(Component c, int oldSlot, int newSlot)
    {
        if (c.updateSlot == oldSlot) c.updateSlot = newSlot;
        if (c.lateUpdateSlot == oldSlot) c.lateUpdateSlot = newSlot;
    }
}
