/*
 * Checks removal from lists whose items store their own index. The first test calls
 * SlotList.Remove on small lists; the second deactivates objects in a headless host and reads the
 * runtime's renderer and animator lists. Both check that the item at index i carries slot i
 * afterwards, since a stale slot would make a later removal hit the wrong item.
 */
namespace SpireCrowd.Platform.Tests.Core;

public class SlotListTests
{
    private sealed class Item(string name)
    {
        public readonly string name = name;
        public int slot = -1;
    }

    private static List<Item> Listed(params string[] names)
    {
        var list = new List<Item>();
        // The initializer reads list.Count before Add runs, so an item's slot is the index it
        // lands on.
        foreach (var n in names) list.Add(new Item(n) { slot = list.Count });
        return list;
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c", "d" }, 0, "d b c")]
    [InlineData(new[] { "a", "b", "c", "d" }, 1, "a d c")]
    [InlineData(new[] { "a", "b", "c", "d" }, 3, "a b c")]
    [InlineData(new[] { "a" }, 0, "")]
    public void Taking_an_item_out_moves_the_last_into_its_hole_and_every_slot_stays_its_index(string[] names, int slot, string left)
    {
        var list = Listed(names);
        // Taking slot 0 from a b c d puts d at index 0, and the callback turns its slot from 3
        // into 0.
        SlotList.Remove(list, slot, static (moved, i) => moved.slot = i);

        Assert.Equal(left, string.Join(' ', list.Select(i => i.name)));
        for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].slot);
    }

    [Fact]
    public void Animators_and_renderers_taken_out_in_any_order_leave_the_others_in_play()
    {
        using var host = new HeadlessHost();
        var objects = new List<GameObject>();
        host.Build(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<MeshRenderer>();
                go.AddComponent<Animator>();
                objects.Add(go);
            }
        });
        var registry = host.Runtime.rendering;
        foreach (int i in new[] { 1, 4, 0 }) objects[i].SetActive(false);

        // Sorted before comparing, because filling a hole with the last item loses the order of
        // registration.
        Assert.Equal(["o2", "o3"], registry.renderers.Select(r => r.gameObject.name).Order());
        for (int i = 0; i < registry.renderers.Count; i++) Assert.Equal(i, registry.renderers[i].registrySlot);
        Assert.Equal(2, host.Runtime.animators.Count);
        objects[4].SetActive(true);
        Assert.Equal(["o2", "o3", "o4"], registry.renderers.Select(r => r.gameObject.name).Order());
        Assert.Equal(3, host.Runtime.animators.Count);
    }
}
