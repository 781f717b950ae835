/*
 * Checks what Instantiate copies from an object tree and when the copy wakes. Holder has one field
 * for each kind of case: references inside and outside the tree, nested records, lists, and saved
 * and unsaved values. BuildTemplate fills them on an inactive object, and the tests compare a copy
 * against it.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Core;

/// <summary>
/// A plain record and not an engine object, so a copy must get its own instance instead of sharing
/// this one.
/// </summary>
[Serializable]
public sealed class Cell
{
    public int layer;
    public List<int> slots = new();
}

public sealed class Holder : Component
{
    public GameObject? ownChild;
    public Holder? ownComponent;
    public GameObject? outside;
    public List<Cell> cells = new();
    public Cell[] cellArray = [];
    public List<GameObject> mounts = new();
    public int count = 3;
    public string label = "default";
    /// <summary>
    /// Private but marked for saving, so a copy takes its value. The unmarked private field next to
    /// it and the public ones marked NonSerialized go back to their initial values.
    /// </summary>
    [SerializeField] private float saved = 1f;
    private float notSaved = 7f;
    [NonSerialized] public int runtimeOnly = 5;
    /// <summary>
    /// Not copied, so each copy counts its own wake-ups from 0.
    /// </summary>
    [NonSerialized] public int awakeCalls;

    public float Saved { get => saved; set => saved = value; }
    public float NotSaved { get => notSaved; set => notSaved = value; }

    protected internal override void Awake()
    {
        awakeCalls++;
        // a creation hook sees the finished copy: its own references already point into the clone
        if (ownChild != null && ownChild.transform.root != transform.root) throw new InvalidOperationException("reference not remapped before Awake");
    }
}

public class ClonerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private (GameObject template, GameObject outside) BuildTemplate()
    {
        GameObject template = null!, outside = null!;
        host.Build(() =>
        {
            outside = new GameObject("scenery");
            template = new GameObject("role");
            // Made inactive before Holder is added, which keeps Awake from running on the
            // template.
            template.SetActive(false);
            var body = new GameObject("body");
            body.transform.SetParent(template.transform);
            body.transform.localPosition = new Vector3(0, 0, 2.74f);
            var h = template.AddComponent<Holder>();
            h.ownChild = body;
            h.ownComponent = h;
            // Lies outside the template's tree, so a copy must keep pointing at this very object.
            h.outside = outside;
            h.cells.Add(new Cell { layer = 4, slots = [1, 2] });
            h.cellArray = [new Cell { layer = 9 }];
            h.mounts.Add(body);
            // These values differ from the field initialisers, so a copied value and a default can
            // be told apart.
            h.count = 11;
            h.label = "edited";
            h.Saved = 2.5f;
            h.NotSaved = 99f;
            h.runtimeOnly = 42;
        });
        return (template, outside);
    }

    /// <summary>
    /// References into the template's tree must lead to the matching object in the copy, including
    /// those held in a list. The local position of the child is carried over unchanged.
    /// </summary>
    [Fact]
    public void CopyRemapsInnerReferencesAndKeepsOuterOnes()
    {
        var (template, outside) = BuildTemplate();
        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var body = copy.transform.GetChild(0).gameObject;

        Assert.NotSame(template, copy);
        Assert.Same(body, h.ownChild);
        Assert.Same(h, h.ownComponent);
        Assert.Same(body, h.mounts[0]);
        Assert.Same(outside, h.outside);
        Assert.Equal(new Vector3(0, 0, 2.74f), body.transform.localPosition);
    }

    /// <summary>
    /// The first three values come from the template; NotSaved returns to 7 instead of 99, and
    /// runtimeOnly to 5 instead of 42.
    /// </summary>
    [Fact]
    public void SavedFieldsAreCopiedAndOthersStartAtTheirDefaults()
    {
        var (template, _) = BuildTemplate();
        var h = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        Assert.Equal(11, h.count);
        Assert.Equal("edited", h.label);
        Assert.Equal(2.5f, h.Saved);
        Assert.Equal(7f, h.NotSaved);
        Assert.Equal(5, h.runtimeOnly);
    }

    /// <summary>
    /// Edits the copy and then reads the template: a shared list, array or cell at any depth would
    /// show the change there.
    /// </summary>
    [Fact]
    public void RecordsAndListsAreDeepCopies()
    {
        var (template, _) = BuildTemplate();
        var h = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        var original = template.GetComponent<Holder>()!;
        h.cells[0].slots.Add(3);
        h.cells[0].layer = 5;
        h.cellArray[0].layer = 1;
        Assert.Equal([1, 2], original.cells[0].slots);
        Assert.Equal(4, original.cells[0].layer);
        Assert.Equal(9, original.cellArray[0].layer);
        Assert.NotSame(original.cells, h.cells);
    }

    /// <summary>
    /// The copy inherits the inactive state, so its Awake waits for SetActive, and waking it leaves
    /// the template asleep.
    /// </summary>
    [Fact]
    public void InactiveTemplateStaysUntouchedAndItsCopyWakesWhenActivated()
    {
        var (template, _) = BuildTemplate();
        Assert.Equal(0, template.GetComponent<Holder>()!.awakeCalls);
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.awakeCalls);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakeCalls);
        Assert.Equal(0, template.GetComponent<Holder>()!.awakeCalls);
    }

    [Fact]
    public void AnActiveCopyWakesAtOnceUnderItsParentWithItsLocalPose()
    {
        var (template, outside) = BuildTemplate();
        // This wakes the template itself, yet the copy must still report one call of its own.
        template.SetActive(true);
        template.transform.localPosition = new Vector3(1, 2, 3);
        outside.transform.position = new Vector3(10, 0, 0);
        var h = EngineObject.Instantiate(template.GetComponent<Holder>()!, outside.transform);
        Assert.Equal(1, h.awakeCalls);
        Assert.Same(outside.transform, h.transform.parent);
        // The local position is kept under the new parent and not the world position: (1, 2, 3)
        // below (10, 0, 0) gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), h.transform.position);
        Assert.True(h.isActiveAndEnabled);
    }
}
