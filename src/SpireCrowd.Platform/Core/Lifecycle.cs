namespace SpireCrowd.Platform;

/// <summary>
/// Runs the creation, enable and disable hooks when objects or components change state.
/// Hooks may change the hierarchy they are called from, so every walk re-checks state before each call.
/// </summary>
internal static class Lifecycle
{
    /// <summary>While a scene is being built no creation hook runs; the build wakes everything at its end.</summary>
    private static bool Held => Runtime.Current.hookSuspend > 0;

    /// <summary>A component on an active object: Awake if not yet, then OnEnable if enabled.</summary>
    public static void Wake(Component c)
    {
        if (c.isDestroyed || Held) return;
        if (!c.awoken)
        {
            c.awoken = true;
            if (HookTable.Has(c, HookSet.Awake)) c.Awake();
        }
        if (c.enabled && !c.enableHookCalled && !c.isDestroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c.enableHookCalled || c.isDestroyed || Held) return;
        if (!c.awoken)
        {
            Wake(c);
            return;
        }
        c.enableHookCalled = true;
        Runtime.Current.Register(c);
        if (HookTable.Has(c, HookSet.OnEnable)) c.OnEnable();
    }

    public static void Disable(Component c)
    {
        if (!c.enableHookCalled) return;
        c.enableHookCalled = false;
        Runtime.Current.Unregister(c);
        if (HookTable.Has(c, HookSet.OnDisable)) c.OnDisable();
    }

    /// <summary>The object became active in the hierarchy: wake its components and those of its active descendants, parents first.</summary>
    public static void Activate(GameObject go)
    {
        if (Held || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy) return;
            Wake(comps[i]);
        }
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf) Activate(child);
        }
    }

    /// <summary>The object stopped being active in the hierarchy: disable hooks for it and its descendants, and stop their routines.</summary>
    public static void Deactivate(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Disable(c);
            Runtime.Current.routines.StopAll(c);
        }
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf) Deactivate(child);
        }
    }
}
