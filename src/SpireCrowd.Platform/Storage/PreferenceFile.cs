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
    public const int Format = 1;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Encode(IReadOnlyDictionary<string, string> values)
    {
        var body = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(body, writerOptions))
        {
            w.WriteStartObject();
            // Sorted so the same values always give the same file.
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys) w.WriteString(key, values[key]);
            w.WriteEndObject();
        }

        var file = new ArrayBufferWriter<byte>(body.WrittenCount + 128);
        using (var w = new Utf8JsonWriter(file, writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WritePropertyName("values");
            w.WriteRawValue(body.WrittenSpan, skipInputValidation: true);
            w.WriteString("sha256", Hash(body.WrittenSpan));
            w.WriteEndObject();
        }
        return file.WrittenSpan.ToArray();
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

    private static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
