using System.Globalization;
using System.Text.Json;

namespace SpireCrowd.Game;

/// <summary>
/// Reads the game's hand-written data files: comments and trailing commas allowed. Every fault, a value of the
/// wrong JSON type included, is an <see cref="InvalidDataException"/> that names the file, the entry and what
/// it should hold; nothing else leaves a loader.
/// </summary>
internal static class ContentJson
{
    public static JsonDocument Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e);
        }
        try
        {
            CheckTexts(doc.RootElement);
            return doc;
        }
        catch (InvalidOperationException e)
        {
            doc.Dispose();
            throw new InvalidDataException($"{file}: a text is not valid Unicode, such as an escaped half of a surrogate pair ({e.Message})", e);
        }
    }

    // "\ud800" alone is valid JSON but no text: reading it throws, so every name and text is read once up front
    // and a loader never meets it halfway.
    private static void CheckTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                e.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckTexts(p.Value);
                }
                break;
        }
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>], or a fault naming <paramref name="where"/> and <paramref name="property"/>.</summary>
    public static int Whole(JsonElement value, string where, string property, int min, int max)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max) return n;
        throw Fault(where, property, $"a whole number from {Plain(min)} to {Plain(max)}", value);
    }

    /// <summary>Any whole number that fits in 32 bits, or a fault.</summary>
    public static int Whole(JsonElement value, string where, string property)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) return n;
        throw Fault(where, property, "a whole number", value);
    }

    /// <summary>A finite number, or a fault.</summary>
    public static float Number(JsonElement value, string where, string property)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw Fault(where, property, "a number", value);
    }

    public static bool Flag(JsonElement value, string where, string property)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        throw Fault(where, property, "true or false", value);
    }

    public static string Text(JsonElement value, string where, string property)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        throw Fault(where, property, "a text in quotes", value);
    }

    public static InvalidDataException Fault(string where, string property, string expected, JsonElement found) =>
        new($"{where}: \"{property}\" must be {expected}, found {Describe(found)}");

    /// <summary>The value as a reader of the message sees it in the file, cut short when long.</summary>
    public static string Describe(JsonElement value)
    {
        string kind = value.ValueKind switch
        {
            JsonValueKind.String => "the text",
            JsonValueKind.Number => "the number",
            JsonValueKind.Array => value.GetArrayLength() == 0 ? "an empty list" : "a list",
            JsonValueKind.Object => "an object",
            _ => "",
        };
        if (value.ValueKind is JsonValueKind.Array or JsonValueKind.Object) return kind;
        string raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return kind.Length == 0 ? raw : kind + " " + raw;
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
