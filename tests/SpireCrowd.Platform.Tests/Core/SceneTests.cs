/*
 * Checks what a scene reload destroys and keeps, and how messages from the host reach an object.
 * Reloader counts its Awake calls in a static field and asks for scene 0 again while its flag is
 * set. That count outlives a test, so it's reset before the scene is loaded.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Core;

public sealed class Reloader : Component
{
    public static int builds;
    public bool reload;

    protected internal override void Awake() => builds++;

    protected internal override void Update()
    {
        if (reload) SceneManager.LoadScene(0);
    }
}

public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AReloadKeepsWhatIsKeptAliveAndRebuildsTheRestAtTheEndOfTheFrame()
    {
        Reloader.builds = 0;
        GameObject kept = null!;
        host.RegisterScene(0, "Main", () =>
        {
            new GameObject("level").AddComponent<Reloader>();
            // The builder runs again on the reload, when the bridge is still alive; without this
            // check there would be two.
            if (GameObject.Find("bridge") == null && kept == null)
            {
                kept = new GameObject("bridge");
                EngineObject.DontDestroyOnLoad(kept);
            }
        });
        host.LoadScene(0);
        Assert.Equal(1, Reloader.builds);
        var firstLevel = GameObject.Find("level")!;

        firstLevel.GetComponent<Reloader>()!.reload = true;
        // The request comes from Update, yet the swap waits for the end of the frame. The new
        // Reloader has its flag unset, so no further reload follows.
        host.Step();
        Assert.True(firstLevel == null);
        Assert.Equal(2, Reloader.builds);
        Assert.True(kept != null);
        Assert.Same(kept, GameObject.Find("bridge"));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Single(host.Runtime.Roots, r => r.name == "level");
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAClearError()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(5));
    }

    [Fact]
    public void HostMessagesReachTheNamedObjectBetweenFrames()
    {
        Receiver r = null!;
        host.Build(() => r = new GameObject("TarmelBridge").AddComponent<Receiver>());
        Application.PostMessage("TarmelBridge", "OnCallback", "1,true");
        Assert.Empty(r.got);
        host.Step();
        Assert.Equal(["1,true"], r.got);
    }

    public sealed class Receiver : Component
    {
        public readonly List<string> got = new();

        /// <summary>
        /// Private and found by its name, which must match the string given to PostMessage.
        /// </summary>
        private void OnCallback(string text) => got.Add(text);
    }
}
