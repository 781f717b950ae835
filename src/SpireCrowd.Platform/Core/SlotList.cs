namespace SpireCrowd.Platform;

/// <summary>
/// Unordered lists whose items keep their own index (their slot), so an item leaves in constant time: the last item
/// moves into its hole and is told its new slot. The engine's per-frame lists (bodies, colliders, animators,
/// renderers) are kept so.
/// </summary>
internal static class SlotList
{
    /// <summary>Takes out the item at <paramref name="slot"/>; <paramref name="setSlot"/> tells the item moved into its place.</summary>
    public static void Remove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }
}
