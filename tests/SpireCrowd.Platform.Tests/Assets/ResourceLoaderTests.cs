/*
 * Checks how the resource loader finds, types, caches and rejects files below an assets folder.
 * The constructor fills a temporary folder with text, binary and sound files, and each test makes
 * its own loader on it, so no cache carries over. Bad content and missing names give null or are
 * skipped, whereas a malformed path throws. The last test reaches the same folder through the
 * static Resources class.
 */
using SpireCrowd.Platform.Tests.Audio;

namespace SpireCrowd.Platform.Tests.Assets;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TempFolder assets = new();
    /// <summary>
    /// Every byte value once, so any text decoding or newline conversion on the way would show up
    /// in the comparison.
    /// </summary>
    private readonly byte[] binary = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    public ResourceLoaderTests()
    {
        Write("binaryData/localization.bytes", binary);
        // Starts with the UTF-8 byte order mark, which must not appear in the loaded text.
        Write("texts/readme.txt", [0xEF, 0xBB, 0xBF, .. "héllo\nworld"u8]);
        Write("texts/table.csv", "a,b\n1,2"u8.ToArray());
        Write("texts/config.json", "{\"k\":1}"u8.ToArray());
        Write("texts/ignored.png", [1, 2, 3]);
        // Written before a.wav, so creation order differs from the path order that LoadAll must
        // return.
        Write("music/b.wav", Tone(2));
        Write("music/a.wav", Tone(1));
        Write("music/sub/c.wav", Tone(1));
        // Cut to 30 bytes, which ends inside the chunk before the format, so the clip cannot be
        // decoded.
        Write("music/broken.wav", Tone(1)[..30]);
        Write("music/notes.txt", "credits"u8.ToArray());
    }

    public void Dispose() => assets.Dispose();

    private void Write(string relative, byte[] content)
    {
        string path = assets.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    /// <summary>
    /// 800 frames at 8000 Hz last 0.1 s for any channel count, because the array grows with the
    /// channels.
    /// </summary>
    private static byte[] Tone(int channels) => WavBuilder.Build(new float[channels * 800], channels, 8000, 16);

    private ResourceLoader Loader() => new(assets.Path);

    [Fact]
    public void Loads_text_assets_by_path_without_extension()
    {
        var loader = Loader();
        var loc = loader.Load<TextAsset>("binaryData/localization")!;
        Assert.Equal("localization", loc.name);
        Assert.Equal(binary, loc.bytes);

        var readme = loader.Load<TextAsset>("texts/readme")!;
        Assert.Equal("héllo\nworld", readme.text);
        Assert.Equal("a,b\n1,2", loader.Load<TextAsset>("texts/table")!.text);
        Assert.Equal("{\"k\":1}", loader.Load<TextAsset>("texts/config")!.text);

        // Changing the returned bytes does not change the asset.
        loc.bytes[0] = 99;
        Assert.Equal(0, loc.bytes[0]);
    }

    /// <summary>
    /// The cache is keyed by the asset and not by the requested type or call, so asking for the
    /// base type or the whole folder returns the same object. FileReads counts only real reads; the
    /// png adds none.
    /// </summary>
    [Fact]
    public void Each_file_is_read_once_and_shared()
    {
        var loader = Loader();
        var first = loader.Load<TextAsset>("texts/readme");
        int reads = loader.FileReads;
        Assert.Same(first, loader.Load<TextAsset>("texts/readme"));
        Assert.Same(first, loader.Load<EngineObject>("texts/readme"));
        Assert.Same(first, loader.LoadAll<TextAsset>("texts").Single(t => t.name == "readme"));
        Assert.Equal(reads + 2, loader.FileReads); // table and config were new to LoadAll
    }

    [Fact]
    public void LoadAll_returns_the_folder_and_its_subfolders_in_path_order_and_skips_broken_clips()
    {
        var loader = Loader();
        var clips = loader.LoadAll<AudioClip>("music");
        Assert.Equal(["a", "b", "c"], clips.Select(c => c.name));
        Assert.Equal([1, 2, 1], clips.Select(c => c.channels));
        Assert.Equal(0.1f, clips[0].length, 6);
        Assert.Contains(EngineLog.Recent, l => l.StartsWith("warning: resources: skipped music/broken.wav"));

        // The type filters the folder: only the txt file in music is a text asset. A trailing
        // slash, as in the last assertion, is accepted.
        Assert.Equal(["notes"], loader.LoadAll<TextAsset>("music").Select(t => t.name));
        Assert.Same(clips[2], loader.Load<AudioClip>("music/sub/c"));
        Assert.Null(loader.Load<AudioClip>("music/broken"));
        Assert.Equal(["config", "readme", "table"], loader.LoadAll<TextAsset>("texts/").Select(t => t.name));
    }

    /// <summary>
    /// Covers an absent folder, file and root, and also files that exist but do not fit the
    /// requested type, such as readme as a clip. All are ordinary results, not errors.
    /// </summary>
    [Fact]
    public void Missing_things_give_empty_results()
    {
        var loader = Loader();
        Assert.Empty(loader.LoadAll<AudioClip>("sfx"));
        Assert.Null(loader.Load<TextAsset>("texts/missing"));
        Assert.Null(loader.Load<TextAsset>("nowhere/readme"));
        Assert.Null(loader.Load<AudioClip>("texts/readme"));
        Assert.Null(loader.Load<TextAsset>("texts/ignored"));
        Assert.Null(loader.Load<GameObject>("texts/readme"));
        Assert.Empty(new ResourceLoader(assets.File("no-such-folder")).LoadAll<TextAsset>(""));
    }

    [Fact]
    public void Paths_match_ignoring_case_when_no_exact_name_exists()
    {
        var loader = Loader();
        var exact = loader.Load<TextAsset>("binaryData/localization");
        Assert.Same(exact, loader.Load<TextAsset>("BINARYDATA/Localization"));
        Assert.Equal(3, loader.LoadAll<AudioClip>("Music").Length);
    }

    /// <summary>
    /// Unlike a missing asset, these throw from both Load and LoadAll. The backslash form is
    /// refused even though the same name with a forward slash exists; parent steps and absolute
    /// paths are refused by their form.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("music/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("texts\\readme")]
    public void Paths_that_leave_the_assets_folder_are_rejected(string path)
    {
        var loader = Loader();
        Assert.Throws<ArgumentException>(() => loader.Load<TextAsset>(path));
        Assert.Throws<ArgumentException>(() => loader.LoadAll<TextAsset>(path));
    }

    [Fact]
    public void The_facade_loads_from_the_runtime_assets_folder()
    {
        // Disposal runs in reverse order, so the host shuts down before its data folder is
        // removed.
        using var data = new TempFolder();
        using var host = new HeadlessHost(new PlatformSettings { AssetsFolder = assets.Path, DataFolder = data.Path, LogToConsole = false });
        Assert.Equal("credits", Resources.Load<TextAsset>("music/notes")!.text);
        Assert.Equal(3, Resources.LoadAll<AudioClip>("music").Length);
    }
}
