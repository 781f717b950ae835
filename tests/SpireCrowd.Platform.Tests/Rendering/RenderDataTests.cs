/*
 * Covers the data a renderer hands to drawing: colours parsed from hex text, materials, the list
 * of visible mesh renderers and the screen size. The material tests follow the difference between
 * a shared material and a renderer's own copy, which is made on the first read and then replaces
 * the shared one on that renderer. The renderer list and the screen are static, so each test holds
 * a host for its lifetime and disposes it afterwards.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Rendering;

public class RenderDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("3366CC", 0.2f, 0.4f, 0.8f, 1f)]
    [InlineData(" #000000FF ", 0f, 0f, 0f, 1f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
    {
        // Each pair of digits is a byte divided by 255, so 33 is 51 / 255 = 0.2. The hash is
        // optional, case and outer spaces do not matter, and six digits mean an alpha of 1.
        var c = Color4.FromHex(hex);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#1234567")]
    [InlineData("#-12345")]
    public void MalformedHexColoursAreRejected(string hex)
    {
        // The throwing and the trying form must reject the same texts. "#-12345" has the right
        // length, but a number parser that allows signs would let it through.
        Assert.Throws<FormatException>(() => Color4.FromHex(hex));
        Assert.False(Color4.TryFromHex(hex, out _));
    }

    [Fact]
    public void ARenderersOwnMaterialIsACopyMadeOnce()
    {
        var shared = new Material("stone") { color = Color4.gray };
        shared.SetFloat("_Glossiness", 0.25f);
        MeshRenderer a = null!, b = null!;
        host.Build(() =>
        {
            a = new GameObject("a").AddComponent<MeshRenderer>();
            b = new GameObject("b").AddComponent<MeshRenderer>();
            a.sharedMaterial = shared;
            b.sharedMaterial = shared;
        });

        // This read makes the copy, so it has to come before the changes; writing to the shared
        // material instead would recolour the other renderer too.
        var own = a.material!;
        own.color = Color4.red;
        own.SetFloat("_Glossiness", 0.9f);

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color4.gray, shared.color);
        Assert.Equal(0.25f, shared.GetFloat("_Glossiness"));
        Assert.False(shared.HasFloat("_Rotation"));
        // Reading a float that was not set gives 0, so only HasFloat can tell it from a stored 0.
        Assert.Equal(0f, shared.GetFloat("_Rotation"));
    }

    [Fact]
    public void ACloneSharesTheMaterialItWasMadeFromUntilItAsksForItsOwn()
    {
        var shared = new Material("stone");
        MeshRenderer template = null!;
        host.Build(() =>
        {
            template = new GameObject("block").AddComponent<MeshRenderer>();
            template.meshKind = "block";
            template.castShadow = false;
            template.sharedMaterial = shared;
        });
        // Reading the material turns the template's shared material into its own copy, and that
        // copy is what the clone is expected to refer to.
        var own = template.material;

        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal("block", copy.meshKind);
        Assert.False(copy.castShadow);
        // The order matters: the next line's read of the clone's material gives the clone a copy
        // of its own, after which this check would fail.
        Assert.Same(own, copy.sharedMaterial);
        Assert.NotSame(own, copy.material);
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreListed()
    {
        MeshRenderer a = null!, b = null!, c = null!;
        host.Build(() =>
        {
            a = new GameObject("a").AddComponent<MeshRenderer>();
            b = new GameObject("b").AddComponent<MeshRenderer>();
            c = new GameObject("c").AddComponent<MeshRenderer>();
        });
        Assert.Equal(3, RenderScene.meshRenderers.Count);

        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal([c], RenderScene.meshRenderers);

        // With the third renderer gone, the list must be refilled by the two that come back. Their
        // order is left open, so membership is checked one by one.
        EngineObject.DestroyImmediate(c.gameObject);
        a.enabled = true;
        b.gameObject.SetActive(true);
        Assert.Equal(2, RenderScene.meshRenderers.Count);
        Assert.Contains(a, RenderScene.meshRenderers);
        Assert.Contains(b, RenderScene.meshRenderers);
    }

    [Fact]
    public void TheScreenStartsPortraitAndTheSafeAreaDefaultsToAllOfIt()
    {
        Assert.Equal((1080, 1920), (Screen.width, Screen.height));
        Screen.SetResolution(800, 0);
        // A height of 0 is raised to 1, which keeps a division by the height possible.
        Assert.Equal((800, 1), (Screen.width, Screen.height));
        Assert.Equal(new Rect(0, 0, 800, 1), Screen.safeArea);
        Screen.SetSafeArea(new Rect(0, 40, 800, 600));
        Assert.Equal(new Rect(0, 40, 800, 600), Screen.safeArea);
    }
}
