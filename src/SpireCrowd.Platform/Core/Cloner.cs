using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// Copies templates. The copy gets every saved field (public instance fields not marked [NonSerialized],
/// and non-public ones marked [SerializeField]); everything else starts at its declared default, as in a
/// fresh object. References into the copied tree are pointed at the copy's own objects; references outside
/// it (other templates, scene objects, assets) are kept; plain [Serializable] records, lists, arrays and
/// dictionaries are deep-copied. No hook runs until the whole tree is built; then an active copy wakes.
/// </summary>
internal static class Cloner
{
    private static readonly Stack<CloneContext> pool = new();

    public static T Clone<T>(T original, Transform? parent) where T : EngineObject
        => CloneAt(original, parent, null);

    public static T Clone<T>(T original, Transform? parent, Vector3 position, Quaternion rotation) where T : EngineObject
        => CloneAt(original, parent, (position, rotation));

    private static T CloneAt<T>(T original, Transform? parent, (Vector3 position, Quaternion rotation)? pose) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.isDestroyed) throw new ArgumentException("cannot clone a destroyed object", nameof(original));
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (sourceRoot is null) return (T)CloneAsset(original);

        var ctx = pool.Count > 0 ? pool.Pop() : new CloneContext();
        try
        {
            var copyRoot = CreateTree(sourceRoot, ctx);
            foreach (var (src, dst) in ctx.pairs) FieldPlan.For(src.GetType()).Copy(src, dst, ctx);
            foreach (var (_, dst) in ctx.pairs)
            {
                if (dst is Transform t) t.Invalidate();
            }

            copyRoot.name = sourceRoot.name + "(Clone)";
            copyRoot.transform.LinkUnder(parent);
            if (pose is var (p, r))
            {
                copyRoot.transform.rotation = r;
                copyRoot.transform.position = p;
            }
            foreach (var go in ctx.objects) go.underConstruction = false;

            T result = original is GameObject ? (T)(object)copyRoot : (T)ctx.map[original];
            ctx.Reset();
            pool.Push(ctx);
            ctx = null;
            if (copyRoot.activeInHierarchy) Lifecycle.Activate(copyRoot);
            return result;
        }
        finally
        {
            if (ctx is not null)
            {
                // A failed clone must not leave half-built objects in the scene.
                foreach (var go in ctx.objects)
                {
                    go.underConstruction = false;
                    go.isDestroyed = true;
                    go.transform.DetachForDestroy();
                }
                ctx.Reset();
                pool.Push(ctx);
            }
        }
    }

    private static GameObject CreateTree(GameObject source, CloneContext ctx)
    {
        var copy = new GameObject(source.name, source.transform is RectTransform) { underConstruction = true };
        copy.SetActiveSilently(source.activeSelf);
        ctx.objects.Add(copy);
        ctx.map[source] = copy;

        foreach (var c in source.components)
        {
            if (c.isDestroyed) continue;
            Component dst;
            if (c is Transform)
            {
                dst = copy.transform;
            }
            else
            {
                dst = FieldPlan.For(c.GetType()).Create();
                // Known from the original: a pooled copy first woken in the middle of a run looks nothing up then.
                dst.hooks = c.hooks != HookSet.None ? c.hooks : HookTable.For(c.GetType());
                dst.gameObject = copy;
                copy.components.Add(dst);
                if (dst is MeshRenderer) Runtime.Current.rendering.Made();
            }
            ctx.map[c] = dst;
            ctx.pairs.Add((c, dst));
        }

        foreach (var child in source.transform.childList)
        {
            if (child.gameObject.isDestroyed) continue;
            var childCopy = CreateTree(child.gameObject, ctx);
            childCopy.transform.LinkUnder(copy.transform);
        }
        return copy;
    }

    private static EngineObject CloneAsset(EngineObject original)
    {
        var plan = FieldPlan.For(original.GetType());
        var copy = plan.CreateAsset();
        var ctx = pool.Count > 0 ? pool.Pop() : new CloneContext();
        try
        {
            plan.Copy(original, copy, ctx);
        }
        finally
        {
            ctx.Reset();
            pool.Push(ctx);
        }
        copy.name = original.name + "(Clone)";
        return copy;
    }
}

/// <summary>Per-clone state: the map from source objects to their copies.</summary>
internal sealed class CloneContext
{
    public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    public readonly List<(Component src, Component dst)> pairs = new();
    public readonly List<GameObject> objects = new();
    public int depth;

    /// <summary>The copy of an object inside the cloned tree, or the object itself when it lies outside.</summary>
    public object? Remap(object? source)
    {
        if (source is null) return null;
        if (source is EngineObject e && e.isDestroyed) return null;
        return map.TryGetValue(source, out var copy) ? copy : source;
    }

    public void Reset()
    {
        map.Clear();
        pairs.Clear();
        objects.Clear();
        depth = 0;
    }
}
