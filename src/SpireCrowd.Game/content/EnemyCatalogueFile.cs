using System.Text.Json;

namespace SpireCrowd.Game;

/// <summary>
/// The enemy formation catalogue as data: the enemy kinds by template name and the groups of formations, each
/// formation a list of rows of entries (a kind, its <c>addDegree</c> turn, and optionally a <c>count</c> of
/// copies turned a further <c>turnStep</c> each). A fault is an <see cref="InvalidDataException"/> naming the
/// file and the formation.
/// </summary>
internal sealed class EnemyCatalogueFile
{
    /// <summary>Most copies one entry may ask for: a whole ring of places.</summary>
    public const int MaxCount = 36;

    /// <summary>Largest size of an enemy kind's stand-in, beside the ordinary 1.</summary>
    public const float MaxScale = 10f;

    /// <summary>Largest turn of an entry and of each step between its copies, either way: a whole turn, past which nothing new is reached.</summary>
    public const float MaxTurn = 360f;

    public readonly string file;
    /// <summary>
    /// Kept in file order, with names that are unique by exact, case-sensitive comparison.
    /// </summary>
    public readonly IReadOnlyList<EnemyKind> kinds;
    /// <summary>
    /// Never empty, and neither are the formations of a group, the rows of a formation or the
    /// entries of a row, so a reader may take the first of each unchecked.
    /// </summary>
    public readonly IReadOnlyList<FormationGroup> groups;

    /// <summary>
    /// Private, so that Parse and its checks are the only way to an instance.
    /// </summary>
    private EnemyCatalogueFile(string file, List<EnemyKind> kinds, List<FormationGroup> groups)
    {
        this.file = file;
        this.kinds = kinds;
        this.groups = groups;
    }

    public static EnemyCatalogueFile Parse(string file, string json)
    {
        // The document is disposed when this block ends. Only strings, numbers and newly built
        // lists may leave it, since a JsonElement kept beyond that point could no longer be read.
        using (var doc = ContentJson.Parse(file, json))
        {
            var root = doc.RootElement;
            // The kind is tested before the lookup because TryGetProperty throws
            // InvalidOperationException on anything but an object, and that would escape as a
            // different exception type.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("roles", out var roles) || roles.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{file}: expected an object with the lists \"roles\" and \"groups\"");
            Known(root, file, "roles", "groups");

            var kinds = new List<EnemyKind>();
            foreach (var r in roles.EnumerateArray())
            {
                // Comes before Known: it also proves that the element is an object, which
                // EnumerateObject relies on.
                string name = Text(r, "name", file, "an enemy kind");
                Known(r, $"{file}, enemy kind \"{name}\"", "name", "boss", "color", "scale");
                if (kinds.Exists(k => k.name == name)) throw new InvalidDataException($"{file}: enemy kind \"{name}\" is listed twice");
                string where = $"{file}, enemy kind \"{name}\"";
                bool boss = r.TryGetProperty("boss", out var b) && ContentJson.Flag(b, where, "boss");
                var color = Color4.gray;
                // A missing colour leaves the grey set above. A value that is no string is passed
                // on as null, because GetString throws on a number or a list.
                if (r.TryGetProperty("color", out var c) && !Color4.TryFromHex(c.ValueKind == JsonValueKind.String ? c.GetString() : null, out color))
                    throw ContentJson.Fault(where, "color", "a colour in quotes such as \"#4B5A7A\"", c);
                float scale = 1f;
                if (r.TryGetProperty("scale", out var s))
                {
                    scale = ContentJson.Number(s, where, "scale");
                    // Number has already refused infinities, so only the range is left to test: 0
                    // fails, 0.5 and 10 pass, 10.5 fails.
                    if (scale <= 0f || scale > MaxScale) throw ContentJson.Fault(where, "scale", $"a number above 0 and at most {MaxScale}", s);
                }
                kinds.Add(new EnemyKind(name, boss, color, scale));
            }

            var list = new List<FormationGroup>();
            foreach (var g in groups.EnumerateArray())
            {
                string groupName = Text(g, "name", file, "a group");
                Known(g, $"{file}, group \"{groupName}\"", "name", "formations");
                if (!g.TryGetProperty("formations", out var formations) || formations.ValueKind != JsonValueKind.Array || formations.GetArrayLength() == 0)
                    throw new InvalidDataException($"{file}, group \"{groupName}\": needs a non-empty list \"formations\"");
                var group = new FormationGroup(groupName, new List<Formation>());
                foreach (var f in formations.EnumerateArray()) group.formations.Add(ParseFormation(file, groupName, f, kinds));
                list.Add(group);
            }
            // Every group that got this far has a formation, so only an empty "groups" list can
            // end here.
            if (list.Count == 0) throw new InvalidDataException($"{file}: the catalogue holds no formation");
            return new EnemyCatalogueFile(file, kinds, list);
        }
    }

    private static Formation ParseFormation(string file, string groupName, JsonElement f, List<EnemyKind> kinds)
    {
        string name = Text(f, "name", file, $"a formation of group \"{groupName}\"");
        string where = $"{file}, formation \"{name}\"";
        Known(f, where, "name", "reward", "rows");
        string reward = f.TryGetProperty("reward", out var r) ? ContentJson.Text(r, where, "reward") : "NONE";
        if (!Enum.TryParse<EnemyLevel.RewardType>(reward, false, out var rewardType) || !Enum.IsDefined(rewardType))
            throw new InvalidDataException($"{where}: reward \"{reward}\" is not NONE or ROLE");
        if (!f.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0)
            throw new InvalidDataException($"{where}: needs a non-empty list \"rows\"");

        var result = new Formation(name, rewardType, new List<List<FormationEntry>>());
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() == 0)
                throw new InvalidDataException($"{where}: every row is a non-empty list of entries, found {ContentJson.Describe(row)}");
            var entries = new List<FormationEntry>();
            foreach (var e in row.EnumerateArray())
            {
                string role = Text(e, "role", where, "an entry");
                Known(e, where, "role", "addDegree", "count", "turnStep");
                if (!kinds.Exists(k => k.name == role)) throw new InvalidDataException($"{where}: unknown enemy kind \"{role}\"");
                float turn = Turn(e, "addDegree", where);
                float step = Turn(e, "turnStep", where);
                int count = e.TryGetProperty("count", out var c) ? ContentJson.Whole(c, where, "count", 1, MaxCount) : 1;
                for (int i = 0; i < count; i++) entries.Add(new FormationEntry(role, turn + i * step));
            }
            result.rows.Add(entries);
        }
        return result;
    }

    /// <summary>
    /// Reads a required, non-empty text. The steps go from the element's kind to the property's
    /// presence to its value, so the message names the first thing that is wrong.
    /// </summary>
    private static string Text(JsonElement e, string property, string where, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: {what} must be an object, found {ContentJson.Describe(e)}");
        if (!e.TryGetProperty(property, out var v)) throw new InvalidDataException($"{where}: {what} needs a \"{property}\"");
        if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) return v.GetString()!;
        throw ContentJson.Fault($"{where}, {what}", property, "a text that is not empty", v);
    }

    // A misspelt entry would otherwise be dropped without a word.
    private static void Known(JsonElement e, string where, params string[] names)
    {
        // Names are compared by exact case, so "Name" is refused where "name" is expected.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(names, p.Name) < 0)
                throw new InvalidDataException($"{where}: unknown entry \"{p.Name}\" (expected {string.Join(", ", names)})");
    }

    // A whole turn at most, so the last of 36 copies stays a plain angle (count x turnStep cannot overflow).
    private static float Turn(JsonElement e, string property, string where)
    {
        if (!e.TryGetProperty(property, out var v)) return 0f;
        float turn = ContentJson.Number(v, where, property);
        if (MathF.Abs(turn) > MaxTurn) throw ContentJson.Fault(where, property, $"a number from -{MaxTurn} to {MaxTurn}", v);
        return turn;
    }
}

/// <summary>An enemy kind of the catalogue: the template name, and how its stand-in looks until real role templates exist.</summary>
internal sealed record EnemyKind(string name, bool boss, Color4 color, float scale);

internal sealed record FormationGroup(string name, List<Formation> formations);

/// <summary>
/// The outer list holds the rows and each inner list the entries of one row, both in file order.
/// </summary>
internal sealed record Formation(string name, EnemyLevel.RewardType reward, List<List<FormationEntry>> rows);

internal sealed record FormationEntry(string role, float addDegree);
