/*
 * Copies the shipped tree in the constructor and sends writes, replacements and deletions to that
 * copy alone. Shipped and Read go to the originals, so a test can still compare with them after
 * the damage.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Content;

/// <summary>A copy of the shipped assets folder in a temporary folder, for tests that break one file of it.</summary>
internal sealed class ShippedAssets : IDisposable
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly TempFolder copy = new("assets");

    public string Folder => copy.Path;

    public ShippedAssets()
    {
        // The listing gives files only, so the folder of each target is created first; creating
        // one that exists does nothing.
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Folder, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static string Read(string relativePath) => File.ReadAllText(Path.Combine(Shipped, relativePath));

    /// <summary>
    /// Pass a relative path: Path.Combine drops Folder when the second part is absolute.
    /// </summary>
    public string PathOf(string relativePath) => Path.Combine(Folder, relativePath);

    public void Write(string relativePath, string text) => File.WriteAllText(PathOf(relativePath), text);

    /// <summary>Replaces the first <paramref name="find"/> in the copy of <paramref name="relativePath"/>.</summary>
    public void Replace(string relativePath, string find, string replace)
    {
        string text = File.ReadAllText(PathOf(relativePath));
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // A text that is no longer there stops the test, which would otherwise run on an intact
        // file.
        if (at < 0) throw new InvalidOperationException($"{relativePath} holds no {find}");
        Write(relativePath, text[..at] + replace + text[(at + find.Length)..]);
    }

    public void Delete(string relativePath) => File.Delete(PathOf(relativePath));

    public void Dispose() => copy.Dispose();
}
