/*
 * Measures what it costs to copy a character-shaped object tree, switch the copy on and destroy
 * it. Run builds one inactive template inside the host, repeats the cycle untimed to warm up, then
 * times 20,000 cycles and prints the averages.
 */
using System.Diagnostics;
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Bench;

/// <summary>
/// Plain data kept in a component's list, so the template also holds records that are neither
/// objects nor components.
/// </summary>
[Serializable]
public sealed class BenchSkill
{
    public int animIndex = 20;
    public float hitPer = 0.5f;
}

/// <summary>Stands in for a character's main component: references into its own tree, outside assets and records.</summary>
public sealed class BenchRole : Component
{
    public GameObject? standGo;
    public GameObject? downGo;
    public GameObject? effect;
    public List<GameObject> mounts = new();
    public List<BenchSkill> skills = new();
    public float life = 5f;
    public float power = 1f;
    public float runSpeed = 3f;
    public GameObject? outsideTemplate;
}

/// <summary>
/// Its owner points back up to the root's component, so the tree holds references in both
/// directions.
/// </summary>
public sealed class BenchPart : Component
{
    public Vector3 offset;
    public float weight = 1f;
    public BenchRole? owner;
}

/// <summary>Clones a character-shaped template (13 objects, 27 components) and destroys the copies.</summary>
public static class CloneBench
{
    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        GameObject template = null!;
        host.Build(() => template = BuildCharacter());

        const int warmup = 2_000, count = 20_000;
        // Untimed cycles through the same method, so compiling and first-use growth mostly fall
        // outside the measurement.
        for (int i = 0; i < warmup; i++) CloneAndDrop(template, host);

        // Counts this thread's allocations only; work on other threads would not show.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) CloneAndDrop(template, host);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // Microseconds per cycle: 400 ms in all would give 400 × 1000 / 20,000 = 20 us, printed as
        // 50,000 clones per second.
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / count;
        output.WriteLine($"clone: character template of {CountObjects(template)} objects: {us:F1} us per clone+destroy, {bytes / count} bytes per clone, {1e6 / us:F0} clones per second");
    }

    /// <summary>
    /// The template is inactive, so the copy is switched on explicitly and activation is part of
    /// the cost. Destruction is immediate because no frame is stepped between cycles, and copies
    /// left for later would pile up.
    /// </summary>
    private static void CloneAndDrop(GameObject template, HeadlessHost host)
    {
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        EngineObject.DestroyImmediate(copy);
    }

    /// <summary>
    /// Counts the object itself and all its descendants; the template gives 1 root + 12 children =
    /// 13.
    /// </summary>
    private static int CountObjects(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.transform.childCount; i++) n += CountObjects(go.transform.GetChild(i).gameObject);
        return n;
    }

    private static GameObject BuildCharacter()
    {
        // Has no parent, so role.outsideTemplate refers to something outside the cloned tree.
        var outside = new GameObject("weaponTemplate");
        var root = new GameObject("role");
        root.SetActive(false);
        var role = root.AddComponent<BenchRole>();
        role.outsideTemplate = outside;
        role.skills.Add(new BenchSkill());
        role.skills.Add(new BenchSkill { animIndex = 21, hitPer = 0.4f });

        // Uses role, so the root's component must exist first. Each child gets two parts: the
        // first filled in and owned by role, the second left at its defaults.
        GameObject Child(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            var part = go.AddComponent<BenchPart>();
            part.owner = role;
            part.offset = new Vector3(0, 0.5f, 2.74f);
            go.AddComponent<BenchPart>();
            return go;
        }

        role.standGo = Child("stand", root.transform);
        var model = Child("model", role.standGo.transform);
        foreach (var limb in new[] { "head", "torso", "armL", "armR", "legL", "legR" }) Child(limb, model.transform);
        role.mounts.Add(Child("handR", model.transform));
        role.mounts.Add(Child("handL", model.transform));
        role.downGo = Child("down", root.transform);
        role.effect = Child("speedUp", root.transform);
        return root;
    }
}
