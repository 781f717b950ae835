namespace SpireCrowd.Game;

/// <summary>
/// Copies of short-lived effect templates (a new member's glow, a broken block's blast), made before a run and kept
/// inactive under their home; one whose time is up goes back there, so showing an effect in the climb clones nothing.
/// A copy taken is the template as cloned under its new parent: the template's local pose and lifetime, following nothing.
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> spares = new();
    private readonly Dictionary<GameObject, Transform> homes = new();

    /// <summary>Copies waiting for <paramref name="template"/>.</summary>
    public int SpareCount(GameObject template) => spares.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Makes copies of <paramref name="template"/> under <paramref name="home"/> until <paramref name="count"/> wait.</summary>
    public void Prepare(GameObject template, int count, Transform home)
    {
        var stack = Spares(template);
        homes[template] = home;
        while (stack.Count < count)
        {
            var go = NewCopy(template, home, home, stack);
            go.SetActive(false);
            stack.Push(go);
        }
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, still inactive: place it, then switch it on.</summary>
    public GameObject Take(GameObject template, Transform parent)
    {
        var stack = Spares(template);
        while (stack.TryPop(out var go))
        {
            // A copy whose parent was destroyed while it played went with it.
            if (!go) continue;
            var t = go.transform;
            var original = template.transform;
            t.SetParent(parent, false);
            t.localPosition = original.localPosition;
            t.localRotation = original.localRotation;
            t.localScale = original.localScale;
            var life = go.GetComponent<DelayDestory>();
            var fresh = template.GetComponent<DelayDestory>();
            if (life && fresh)
            {
                life!.delayTime = fresh!.delayTime;
                life.followTarget = fresh.followTarget;
            }
            return go;
        }
        var copy = NewCopy(template, parent, homes.GetValueOrDefault(template), stack);
        copy.SetActive(false);
        return copy;
    }

    private Stack<GameObject> Spares(GameObject template)
    {
        if (!spares.TryGetValue(template, out var stack)) spares[template] = stack = new Stack<GameObject>();
        return stack;
    }

    private static GameObject NewCopy(GameObject template, Transform parent, Transform? home, Stack<GameObject> stack)
    {
        var go = EngineObject.Instantiate(template, parent);
        var life = go.GetComponent<DelayDestory>();
        if (life)
        {
            life!.returnTo = stack;
            life.home = home;
        }
        return go;
    }
}
