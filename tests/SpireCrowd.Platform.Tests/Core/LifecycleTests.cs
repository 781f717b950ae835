/*
 * Drives a headless runtime frame by frame to pin down when component hooks fire, when destruction
 * takes effect and how component lookups walk the tree. Probe writes "tag:hook" entries into one
 * static log; the tests build objects in host.Build, step frames and compare the log with the
 * exact sequence expected. As that log outlives a test, the constructor empties it, and tests
 * empty it again after set-up when only later hooks matter. Each test gets its own host, released
 * in Dispose.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Core;

/// <summary>Records every hook it receives into a shared log.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes, so one list shows the order of hooks across several objects, not just
    /// within one.
    /// </summary>
    public static readonly List<string> Log = new();
    public string tag = "";

    protected internal override void Awake() => Log.Add(tag + ":awake");
    protected internal override void OnEnable() => Log.Add(tag + ":enable");
    protected internal override void Start() => Log.Add(tag + ":start");
    protected internal override void Update() => Log.Add(tag + ":update");
    protected internal override void LateUpdate() => Log.Add(tag + ":late");
    protected internal override void OnDisable() => Log.Add(tag + ":disable");
    protected internal override void OnDestroy() => Log.Add(tag + ":destroy");
}

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LifecycleTests() => Probe.Log.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Call this inside host.Build. The tag is set only after AddComponent has returned, so the
    /// expected "a:awake" depends on Build holding Awake back until the tag is there; otherwise the
    /// entry would read ":awake".
    /// </summary>
    private static Probe AddProbe(GameObject go, string tag)
    {
        var p = go.AddComponent<Probe>();
        p.tag = tag;
        return p;
    }

    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        host.Build(() => AddProbe(new GameObject("a"), "a"));
        // Build has run Awake and OnEnable by the time it returns. Start waits for the first
        // frame, where it comes just before that frame's Update.
        Assert.Equal(["a:awake", "a:enable"], Probe.Log);
        host.Step();
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late"], Probe.Log);
    }

    /// <summary>
    /// Two switches are off here: the object is inactive and the component is disabled. Activating
    /// the object gives Awake inside SetActive itself, while OnEnable and Start need the component
    /// enabled too.
    /// </summary>
    [Fact]
    public void AwakeRunsOnFirstActivationEvenForADisabledComponentButStartWaitsForEnable()
    {
        Probe p = null!;
        host.Build(() =>
        {
            var go = new GameObject("a");
            go.SetActive(false);
            p = AddProbe(go, "a");
            p.enabled = false;
        });
        host.Step();
        Assert.Empty(Probe.Log);
        p.gameObject.SetActive(true);
        Assert.Equal(["a:awake"], Probe.Log);
        host.Step();
        Assert.Equal(["a:awake"], Probe.Log);
        p.enabled = true;
        host.Step();
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late"], Probe.Log);
    }

    [Fact]
    public void EnableAndDisableFireOnlyOnARealChangeOfActiveInHierarchy()
    {
        GameObject parent = null!, child = null!;
        host.Build(() =>
        {
            parent = new GameObject("p");
            child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            AddProbe(child, "c");
        });
        // Drops the awake and enable entries from Build. Of the four calls below only the first
        // and last change whether the child is active in the hierarchy, which needs both its own
        // flag and its parent's, so one disable and one enable remain.
        Probe.Log.Clear();
        child.SetActive(false);
        parent.SetActive(false); // child already inactive: nothing
        child.SetActive(true);   // parent still inactive: nothing
        Assert.Equal(["c:disable"], Probe.Log);
        parent.SetActive(true);
        Assert.Equal(["c:disable", "c:enable"], Probe.Log);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsActiveDescendantsAndReactivatingEnablesThemAgain()
    {
        GameObject parent = null!;
        Timed routine = null!;
        host.Build(() =>
        {
            parent = new GameObject("p");
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            AddProbe(child, "c");
            routine = child.AddComponent<Timed>();
            var grandchild = new GameObject("g");
            grandchild.transform.SetParent(child.transform);
            AddProbe(grandchild, "g");
            var off = new GameObject("off");
            off.transform.SetParent(parent.transform);
            AddProbe(off, "off");
            // Its own flag stays off, so switching the parent must neither disable nor enable it;
            // "off" appears in none of the logs below.
            off.SetActive(false);
        });
        host.Step();
        routine.StartCoroutine(routine.Forever());
        Probe.Log.Clear();

        parent.SetActive(false);
        Assert.Equal(["c:disable", "g:disable"], Probe.Log);
        // Counted after the deactivation, so a routine that was still running would add ticks in
        // the next two steps and break the equality.
        int ticks = routine.log.Count;
        host.Step(2);
        Assert.Equal(["c:disable", "g:disable"], Probe.Log);
        Assert.Equal(ticks, routine.log.Count); // its routine stopped with it

        Probe.Log.Clear();
        parent.SetActive(true);
        Assert.Equal(["c:enable", "g:enable"], Probe.Log);
        host.Step();
        // No start entries: Start already ran in the first step and isn't repeated on
        // reactivation. Both updates come before either late update.
        Assert.Equal(["c:enable", "g:enable", "c:update", "g:update", "c:late", "g:late"], Probe.Log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndThenTestsAsNone()
    {
        GameObject go = null!;
        host.Build(() => { go = new GameObject("d"); AddProbe(go, "d"); });
        host.Step();
        Probe.Log.Clear();

        var killer = new GameObject("k").AddComponent<Killer>();
        killer.target = go;
        host.Step();
        // the victim still updated in the frame it was destroyed, then got its hooks at the end
        Assert.Equal(["d:update", "d:late", "d:disable", "d:destroy"], Probe.Log.Where(l => l.StartsWith('d')));
        // The variable still holds a reference, but == and the bool conversion treat a destroyed
        // object as none. Assert.Null checks the reference itself, so Find has to return a real
        // null.
        Assert.True(go == null);
        Assert.False(go);
        Assert.Null(GameObject.Find("d"));
    }

    private sealed class Killer : Component
    {
        public GameObject? target;
        public bool stillThereAfterDestroy;

        protected internal override void Update()
        {
            if (target == null) return;
            Destroy(target);
            stillThereAfterDestroy = target != null;
            // Clearing the target makes later frames return at the check above, so Destroy is
            // asked for once.
            target = null;
        }
    }

    [Fact]
    public void DestroyImmediateRunsHooksAtOnceForTheWholeTree()
    {
        GameObject root = null!;
        host.Build(() =>
        {
            root = new GameObject("r");
            AddProbe(root, "r");
            var child = new GameObject("c");
            child.transform.SetParent(root.transform);
            AddProbe(child, "c");
        });
        // Fetched before the destruction, because afterwards the child can't be reached through
        // its parent.
        var child = root.transform.GetChild(0).gameObject;
        Probe.Log.Clear();
        EngineObject.DestroyImmediate(root);
        Assert.Contains("r:destroy", Probe.Log);
        Assert.Contains("c:destroy", Probe.Log);
        Assert.True(root == null && child == null);
    }

    [Fact]
    public void ADestroyedComponentLeavesItsObjectAndStopsUpdating()
    {
        Probe p = null!;
        host.Build(() => p = AddProbe(new GameObject("x"), "x"));
        host.Step();
        var go = p.gameObject;
        EngineObject.Destroy(p);
        host.Step();
        // The step before this ran the pending destruction, so the entries of that last frame are
        // dropped and only updates after it would show.
        Probe.Log.Clear();
        host.Step();
        Assert.Empty(Probe.Log);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go != null);
    }

    /// <summary>
    /// Probes are added in the order a1, b, a, so the expected a, a1, b can only come from the walk
    /// through the tree and not from the order of adding.
    /// </summary>
    [Fact]
    public void ComponentLookupsWalkDepthFirstParentBeforeChildrenAndHonourInactive()
    {
        GameObject root = null!;
        host.Build(() =>
        {
            root = new GameObject("root");
            var a = new GameObject("a"); a.transform.SetParent(root.transform);
            var a1 = new GameObject("a1"); a1.transform.SetParent(a.transform);
            var b = new GameObject("b"); b.transform.SetParent(root.transform);
            AddProbe(a1, "a1");
            AddProbe(b, "b");
            AddProbe(a, "a");
            b.SetActive(false);
        });
        Assert.Equal(["a", "a1"], root.GetComponentsInChildren<Probe>().Select(p => p.tag));
        Assert.Equal(["a", "a1", "b"], root.GetComponentsInChildren<Probe>(true).Select(p => p.tag));
        var a1go = root.transform.GetChild(0).GetChild(0).gameObject;
        Assert.Equal("a1", a1go.GetComponentInParent<Probe>()!.tag);
        // The search starts at the object it's called on: "a" answers with its own probe before
        // its child "a1" is reached. GetComponent below looks at root alone, which has none.
        Assert.Equal("a", a1go.transform.parent!.gameObject.GetComponentInChildren<Probe>()!.tag);
        Assert.Null(root.GetComponent<Probe>());
    }

    private sealed class Overloaded : Component
    {
        public int updates;

        protected internal override void Update() => updates++;

        // A game method that happens to share a hook's name must not hide the hook.
        public void Update(int steps) => updates += steps;
    }

    [Fact]
    public void AnOverloadWithAHookNameDoesNotHideTheHook()
    {
        Overloaded o = null!;
        host.Build(() => o = new GameObject("o").AddComponent<Overloaded>());
        host.Step(3);
        // One count per frame. If Update(int) hid the hook, the three steps would leave this at 0.
        Assert.Equal(3, o.updates);
    }
}
