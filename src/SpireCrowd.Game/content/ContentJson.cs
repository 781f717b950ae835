using System.Text.Json;

namespace SpireCrowd.Game;

/// <summary>Reads the game's hand-written data files: comments and trailing commas allowed, errors name the file.</summary>
internal static class ContentJson
{
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON ({e.Message})", e);
        }
    }
}
