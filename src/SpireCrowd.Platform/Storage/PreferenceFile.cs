using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SpireCrowd.Platform;

/// <summary>
/// The store's file: <c>{"format":1,"values":{...},"sha256":"..."}</c>. The hash covers the exact bytes of
/// the values object, so a file cut short, zero-filled or damaged after a power loss fails its check
/// instead of loading half a store.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// TryDecode accepts only this number, so after a change here files already saved fail to load
    /// and FilePreferenceStore sets them aside.
    /// </summary>
    public const int Format = 1;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Room kept from write to write, so storing the preferences allocates next to nothing.</summary>
    internal sealed class Room
    {
        public readonly ArrayBufferWriter<byte> body = new(1024);
        public readonly ArrayBufferWriter<byte> file = new(1024);
        public readonly List<string> keys = new();
        public Utf8JsonWriter? bodyWriter;
        public Utf8JsonWriter? fileWriter;
    }

    /// <summary>The file's bytes for <paramref name="values"/>, in <paramref name="room"/> until its next use.</summary>
    public static ReadOnlySpan<byte> Encode(Dictionary<string, string> values, Room room)
    {
        var body = room.body;
        body.ResetWrittenCount();
        var w = room.bodyWriter ??= new Utf8JsonWriter(body, writerOptions);
        w.Reset(body);
        w.WriteStartObject();
        // Sorted so the same values always give the same file.
        var keys = room.keys;
        keys.Clear();
        foreach (var key in values.Keys) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys) w.WriteString(key, values[key]);
        w.WriteEndObject();
        w.Flush();
        keys.Clear();

        var file = room.file;
        file.ResetWrittenCount();
        var f = room.fileWriter ??= new Utf8JsonWriter(file, writerOptions);
        f.Reset(file);
        f.WriteStartObject();
        f.WriteNumber("format", Format);
        f.WritePropertyName("values");
        f.WriteRawValue(body.WrittenSpan, skipInputValidation: true);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body.WrittenSpan, hash);
        Span<char> hex = stackalloc char[2 * SHA256.HashSizeInBytes];
        Convert.TryToHexStringLower(hash, hex, out _);
        f.WriteString("sha256", hex);
        f.WriteEndObject();
        f.Flush();
        return file.WrittenSpan;
    }

    /// <summary>Fills <paramref name="into"/> when the file passes its check; otherwise says why not.</summary>
    public static bool TryDecode(byte[] bytes, Dictionary<string, string> into, out string problem)
    {
        into.Clear();
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        // An editor saving the file as "UTF-8 with BOM" changes nothing the store holds.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("sha256", out var hash) || hash.ValueKind != JsonValueKind.String)
            {
                problem = "the file lacks its format, values or checksum";
                return false;
            }
            if (!format.TryGetInt32(out int version) || version != Format)
            {
                problem = $"unknown format {format.GetRawText()}";
                return false;
            }
            if (!string.Equals(Hash(Encoding.UTF8.GetBytes(values.GetRawText())), hash.GetString(), StringComparison.Ordinal))
            {
                problem = "the checksum does not match the values";
                return false;
            }
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    into.Clear();
                    problem = $"the value of '{p.Name}' is not a string";
                    return false;
                }
                into[p.Name] = p.Value.GetString()!;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            into.Clear();
            problem = $"not valid JSON, likely cut short or zero-filled ({e.Message})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // A key or value escaped as half a surrogate pair, or bytes that are not UTF-8: no text the store wrote.
            into.Clear();
            problem = $"a key or value is not valid Unicode text ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Gives 64 lower-case hex digits; the comparison in TryDecode is ordinal, so an upper-case
    /// hash fails.
    /// </summary>
    private static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
