/*
 * Builds the showcase scene in a headless host and checks it by looking objects up by name. The
 * constructor registers the scene, loads it and runs one frame, so each test starts with the crowd
 * and the canvas in place. Renaming an object in the scene breaks these lookups.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The showcase is built with the game's own scene helpers; its scene must still stand as drawn.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;

    public ShowcaseTests()
    {
        host = new HeadlessHost(new PlatformSettings { DataFolder = folder.File("data"), LogToConsole = false });
        host.RegisterScene(0, Showcase.SceneName, Showcase.Build);
        host.LoadScene(0);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void The_crowd_stands_on_the_ring_with_weapons_in_hand_and_runs()
    {
        var crowd = GameObject.Find("crowd")!.GetComponent<ShowcaseCrowd>()!;
        Assert.Equal(Showcase.CrowdSize, crowd.roots.Count);
        // `ToArray` takes the positions now; a lazy query would read them after the 30 frames and
        // find no movement.
        var before = crowd.roots.Select(r => r.Find("stand")!.position).ToArray();
        host.Step(30);
        for (int i = 0; i < crowd.roots.Count; i++)
        {
            var body = crowd.roots[i].Find("stand")!;
            var p = body.position;
            // Distance from the centre in the ground plane, equal to three decimals; height does
            // not count.
            Assert.Equal(Showcase.Radius, new Vector2(p.X, p.Z).Length(), 3);
            Assert.True(Vector3.Distance(before[i], p) > 0.5f, $"crowd {i} stood still");
            var hand = body.Find("model")!.Find("hand_r");
            // Every third figure is armed: 0, 3, 6 and so on. The others must have no hand mount
            // at all.
            if (i % 3 != 0)
            {
                Assert.Null(hand);
                continue;
            }
            // The hand is mounted off the model's centre, where the weapon shows.
            Assert.NotNull(hand);
            Assert.Equal(new Vector3(0.32f, 0.52f, 0.1f), hand!.localPosition);
            Assert.NotNull(hand.Find("weapon")!.gameObject.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void The_interface_texts_stand_outlined_and_never_take_the_pointer()
    {
        var texts = GameObject.Find("canvas")!.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.text == "TAP TO START" && t.outlineWidth == 3f);
        Assert.Equal(6, texts.Count(t => t.gameObject.name.StartsWith("line ", StringComparison.Ordinal) && t.alignment == TextAnchor.MiddleLeft));
        // A text that took the pointer could keep presses from what lies beneath it.
        Assert.All(texts, t => Assert.False(t.raycastTarget, t.gameObject.name));
    }
}
