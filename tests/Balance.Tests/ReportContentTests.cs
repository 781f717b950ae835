/*
 * Ties balance/report.md to the content under assets by a digest: ContentDigest.Of computes it
 * from a folder, ContentDigest.Named reads the one written in the report, and the two must agree.
 * The other tests check what the digest depends on by editing a temporary copy of the assets, not
 * the source tree. Root finds that tree, CopyAssets fills the copy, and Dispose removes it after
 * the test.
 */
namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>The committed balance report was made from the content shipped beside it.</summary>
public sealed class ReportContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and their edits do not mix.
    /// </summary>
    private readonly string copy = Path.Combine(Path.GetTempPath(), "balance-digest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The report test does not call CopyAssets, so there may be no folder to delete.
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
    }

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SpireCrowd.sln"))) return dir.FullName;
        throw new InvalidOperationException("the source tree is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_committed_report_names_the_digest_of_the_shipped_content()
    {
        string root = Root();
        string report = File.ReadAllText(Path.Combine(root, "balance", "report.md"));

        Assert.True(ContentDigest.Named(report) is not null, "balance/report.md names no content digest");
        Assert.True(ContentDigest.Of(Path.Combine(root, "assets")) == ContentDigest.Named(report),
            "balance/report.md was made from other towers, formations or texts: make it again with `dotnet run -c Release --project tools/Balance`");
    }

    private void CopyAssets()
    {
        string assets = Path.Combine(Root(), "assets");
        // Sound files stay out of the copy, so its digest is compared only with a later digest of
        // the same copy.
        foreach (string file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".wav", StringComparison.Ordinal)))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    [Theory]
    [InlineData("levels/01_first_steps.json", true)]
    [InlineData("generic_levels/g01_ring_bands.json", true)]
    [InlineData("enemies.json", true)]
    [InlineData("binaryData/localization.txt", true)]
    [InlineData("icon.png", false)]
    public void Towers_formations_and_texts_move_the_digest_and_nothing_else_does(string file, bool moves)
    {
        CopyAssets();
        string before = ContentDigest.Of(copy);
        File.AppendAllText(Path.Combine(copy, file), " ");

        Assert.Equal(moves, ContentDigest.Of(copy) != before);
    }

    [Fact]
    public void Line_ends_of_a_checkout_leave_the_digest_as_it_was()
    {
        CopyAssets();
        string before = ContentDigest.Of(copy);
        string path = Path.Combine(copy, "enemies.json");
        // The bytes and the length of the file change here, its lines of text do not.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\n", "\r\n"));

        Assert.Equal(before, ContentDigest.Of(copy));
    }
}
