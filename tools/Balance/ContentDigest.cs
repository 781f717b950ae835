using System.Security.Cryptography;
using System.Text;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// A digest of the content a report was made from: the towers (hand-made and generic, in file order), the formations
/// and the texts, by their relative paths and their bytes (line ends read as "\n", so a checkout's line ends do not
/// count). Code is left out, so a change to the game's code alone leaves it as it was.
/// </summary>
internal static class ContentDigest
{
    public static readonly string[] Parts = ["levels/*.json", "generic_levels/*.json", "enemies.json", "binaryData/localization.txt"];

    public static string Of(string assetsFolder)
    {
        var files = new List<string>();
        foreach (string part in Parts)
        {
            string folder = Path.Combine(assetsFolder, Path.GetDirectoryName(part) ?? "");
            string pattern = Path.GetFileName(part);
            if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"no {folder} for the content digest");
            var found = Directory.GetFiles(folder, pattern).Select(f => Path.GetRelativePath(assetsFolder, f).Replace('\\', '/')).ToList();
            if (found.Count == 0) throw new FileNotFoundException($"no {part} in {assetsFolder} for the content digest");
            found.Sort(StringComparer.Ordinal);
            files.AddRange(found);
        }
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in files)
        {
            string text = File.ReadAllText(Path.Combine(assetsFolder, file), Encoding.UTF8).Replace("\r\n", "\n");
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n" + text.Length + "\n" + text));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    /// <summary>The line of a report that names its content's digest.</summary>
    public static string Line(string digest) => $"Content digest: `{digest}`";

    /// <summary>The digest a report names, or none.</summary>
    public static string? Named(string report)
    {
        const string start = "Content digest: `";
        int at = report.IndexOf(start, StringComparison.Ordinal);
        if (at < 0) return null;
        int end = report.IndexOf('`', at + start.Length);
        return end < 0 ? null : report[(at + start.Length)..end];
    }
}
