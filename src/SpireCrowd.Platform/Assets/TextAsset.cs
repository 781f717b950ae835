using System.Text;

namespace SpireCrowd.Platform;

/// <summary>A text or binary file from the assets folder (.txt, .csv, .json, .bytes).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] content;
    private string? decoded;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        decoded = text;
        content = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Takes ownership of <paramref name="bytes"/>.</summary>
    internal TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        content = bytes;
    }

    /// <summary>The content as text: UTF-8 unless a byte order mark says otherwise.</summary>
    public string text => decoded ??= Decode(content);

    /// <summary>A copy of the raw content, so the loaded asset stays as it was on disk.</summary>
    public byte[] bytes => (byte[])content.Clone();

    /// <summary>The raw content without copying.</summary>
    public ReadOnlySpan<byte> data => content;

    private static string Decode(byte[] b)
    {
        if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) return Encoding.UTF8.GetString(b, 3, b.Length - 3);
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return Encoding.Unicode.GetString(b, 2, b.Length - 2);
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(b, 2, b.Length - 2);
        return Encoding.UTF8.GetString(b);
    }

    public override string ToString() => text;
}
