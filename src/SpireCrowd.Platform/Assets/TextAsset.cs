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

    /// <summary>Takes ownership of <paramref name="bytes"/>; <paramref name="file"/> names it in a decoding error.</summary>
    internal TextAsset(string name, byte[] bytes, string? file = null)
    {
        this.name = name;
        content = bytes;
        this.file = file ?? name;
    }

    private readonly string file = "";

    /// <summary>Why the file could not be read, if it could not.</summary>
    private string? fault;

    /// <summary>A file that is there but could not be read: reading it is an <see cref="InvalidDataException"/> saying why.</summary>
    internal static TextAsset Broken(string name, string fault) => new(name, []) { fault = fault };

    /// <summary>
    /// The content as text: UTF-8 unless a byte order mark says otherwise. Bytes that are not UTF-8, or a file that
    /// could not be read, are an <see cref="InvalidDataException"/> naming the file.
    /// </summary>
    public string text => decoded ??= Decode();

    /// <summary>A copy of the raw content, so the loaded asset stays as it was on disk.</summary>
    public byte[] bytes => fault is null ? (byte[])content.Clone() : throw new InvalidDataException(fault);

    /// <summary>The raw content without copying.</summary>
    public ReadOnlySpan<byte> data => fault is null ? content : throw new InvalidDataException(fault);

    private string Decode()
    {
        if (fault is not null) throw new InvalidDataException(fault);
        var b = content;
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return Encoding.Unicode.GetString(b, 2, b.Length - 2);
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(b, 2, b.Length - 2);
        return BoundedFile.DecodeUtf8(b, file);
    }

    public override string ToString() => text;
}
