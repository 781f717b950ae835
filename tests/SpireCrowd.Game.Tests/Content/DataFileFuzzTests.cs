/*
 * Feeds damaged input to the loaders of towers, enemies, stored profiles and the text table. For
 * JSON, Mutate changes one place in a good text; Fuzz passes the result to a loader and sorts the
 * outcome into accepted, refused or escaped. The profile test runs its own loop, because a bad
 * profile is set aside instead of thrown, and the table test damages raw bytes. The random tests
 * also demand a minimum of both outcomes, so a loader that refuses or accepts everything fails.
 * Fixed inputs with half a surrogate pair complete the set.
 */
using System.Text;
using Xunit.Abstractions;
using System.Text.Json;
using System.Text.Json.Nodes;
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Game.Tests.World;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Content;

/// <summary>
/// Mutated copies of the shipped data files, from a fixed seed, through the game's own loaders: a mutation is either
/// accepted or refused with an <see cref="InvalidDataException"/> that names the file; no other exception escapes.
/// </summary>
public sealed class DataFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each entry has to be valid JSON by itself, because Mutate parses it before putting it into
    /// the tree. Among them are the integers just past both ends of int, numbers too large for a
    /// double, and numbers written as text.
    /// </summary>
    private static readonly string[] oddValues =
    [
        "\"x\"", "\"28\"", "\"\"", "\"big\"", "1.5", "-1", "0", "2147483648", "-2147483649", "1e400", "-1e400", "1e9", "99999",
        "true", "false", "null", "[]", "{}", "[1]", "{\"a\":1}", "\"#12\"", "36", "-36", "\"NaN\"", "\"-Infinity\"", "[null]",
    ];

    /// <summary>
    /// Applies only to reading the good text. The mutated text is written out again without
    /// comments or trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>One mutation of <paramref name="text"/>: a value swapped for one of another type, an entry dropped or misspelt, or a cut in the text.</summary>
    private static string Mutate(string text, Random rng)
    {
        // About one mutation in five damages the raw text and often leaves invalid JSON. The
        // others work on the parsed tree, so they stay valid JSON and get past the parser to the
        // checks behind it.
        if (rng.Next(5) == 0) return MutateText(text, rng);
        var root = JsonNode.Parse(text, documentOptions: lenient)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[rng.Next(nodes.Count)];
        var parent = node.Parent;
        // Only the root has no parent. Drawing it replaces the whole document by one odd value.
        if (parent is null) return oddValues[rng.Next(oddValues.Length)];
        // The guards decide what a number means. Under an object, 0 drops the entry, 1 misspells
        // its name, and 2 or 3 swap the value. Under an array, 0 drops the element and 1, 2 or 3
        // swap it, since 1 has no array case and falls to the default.
        switch (rng.Next(4))
        {
            case 0 when parent is JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case 1 when parent is JsonObject o:
                string name = node.GetPropertyName();
                // The name is read first because a detached node no longer has one. The removal
                // has to come before the assignment below, as a JsonNode that still has a parent
                // cannot be added again.
                o.Remove(name);
                // "gold" becomes "gol", and a name of one letter gets an underscore, "a" to "a_",
                // so that it does not become empty.
                o[name.Length > 1 ? name[..^1] : name + "_"] = node;
                break;
            case 0 when parent is JsonArray a:
                a.Remove(node);
                break;
            default:
                // Parsed anew on each use, because one node cannot sit in two trees.
                node.ReplaceWith(JsonNode.Parse(oddValues[rng.Next(oddValues.Length)]));
                break;
        }
        return root.ToJsonString();
    }

    private static string MutateText(string text, Random rng)
    {
        int at = rng.Next(text.Length);
        // Cuts the text off, removes 1 to 8 characters, or inserts one. The removal is clipped at
        // the end of the text. A cut at position 0 gives an empty text, which the profile test has
        // to allow for. The 11 is the length of the string of characters to insert.
        return rng.Next(3) switch
        {
            0 => text[..at],
            1 => text.Remove(at, Math.Min(text.Length - at, 1 + rng.Next(8))),
            _ => text.Insert(at, "{}[]\",:-9e|"[rng.Next(11)].ToString()),
        };
    }

    /// <summary>
    /// Keeps a failure report readable when the mutated file is long.
    /// </summary>
    private static string Cut(string text) => text.Length <= 600 ? text : text[..600] + "...";

    /// <summary>
    /// Walks depth first and lists a node before its children. JSON nulls have no node, so they are
    /// skipped and never picked for a mutation.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) { if (p.Value is not null) Collect(p.Value, into); }
        if (node is JsonArray a) foreach (var e in a) { if (e is not null) Collect(e, into); }
    }

    /// <summary>Runs <paramref name="load"/> on each mutation; returns the counts of accepted and refused ones, failing on anything else.</summary>
    private static (int accepted, int refused) Fuzz(string file, string text, int mutations, Random rng, Action<string> load)
    {
        int accepted = 0, refused = 0;
        // Failures are gathered instead of thrown at once, so one run can show several different
        // ones.
        var escaped = new List<string>();
        for (int i = 0; i < mutations; i++)
        {
            string mutated = Mutate(text, rng);
            try
            {
                load(mutated);
                accepted++;
            }
            catch (InvalidDataException e)
            {
                refused++;
                // A refusal without the file name still counts as refused, but it also goes on the
                // list that fails the test.
                if (!e.Message.StartsWith(file, StringComparison.Ordinal)) escaped.Add($"message does not name {file}: {e.Message}");
            }
            catch (Exception e)
            {
                escaped.Add($"{e.GetType().Name}: {e.Message}\n    mutated {file}: {Cut(mutated)}");
            }
        }
        Assert.True(escaped.Count == 0, string.Join("\n", escaped.Take(5)));
        return (accepted, refused);
    }

    [Fact]
    public void Mutated_tower_files_are_built_or_refused_with_a_message_naming_the_file()
    {
        var rng = new Random(20261224);
        int accepted = 0, refused = 0;
        // One random sequence runs through both folders, so the files must come in a fixed order.
        // Directory order can differ between machines and would give other mutations for the same
        // seed.
        foreach (var folder in new[] { "levels", "generic_levels" })
            foreach (var path in Directory.GetFiles(Path.Combine(ShippedAssets.Shipped, folder), "*.json").Order(StringComparer.Ordinal))
            {
                string file = $"{folder}/{Path.GetFileName(path)}";
                using var scene = new WorldScene();
                // Parsing alone is not enough: some faults show only when the operations are laid,
                // so the load includes building the tower. The 60 mutations of a file share one
                // scene, and the next file gets a new one.
                var (a, r) = Fuzz(file, File.ReadAllText(path), 60, rng,
                    json => WorldContent.AddTower(scene.levels, TowerFile.Parse(file, json), folder == "generic_levels"));
                accepted += a;
                refused += r;
            }

        output.WriteLine($"towers: {accepted} accepted, {refused} refused");
        // Guards the test itself. If the mutations became too mild or too harsh, one of the two
        // counts would drop.
        Assert.True(accepted > 100 && refused > 200, $"{accepted} accepted, {refused} refused");
    }

    [Fact]
    public void Mutated_enemy_catalogues_are_built_or_refused_with_a_message_naming_the_file()
    {
        var rng = new Random(1224);
        using var host = new HeadlessHost();
        // Filled inside the Build callback below; it must not be used before that has run.
        Transform templates = null!;
        host.Build(() => templates = WorldContent.Templates(null).transform);

        var (accepted, refused) = Fuzz("enemies.json", ShippedAssets.Read("enemies.json"), 800, rng, json =>
        {
            var data = EnemyCatalogueFile.Parse("enemies.json", json);
            // Building belongs to the load, because a catalogue can parse and still fail here. The
            // result is destroyed at once so that 800 of them do not pile up.
            host.Build(() => EngineObject.DestroyImmediate(WorldContent.BuildEnemies(null, templates, data, null).gameObject));
        });

        output.WriteLine($"enemies.json: {accepted} accepted, {refused} refused");
        Assert.True(accepted > 50 && refused > 200, $"{accepted} accepted, {refused} refused");
    }

    // Inputs the coverage fuzzer (fuzz/) broke the loaders with: "\ud800" or "\udc00" alone is valid JSON but no
    // text, and reading it threw InvalidOperationException out of the loader.
    [Theory]
    [InlineData("""{ "isSupp\ud800t": true, "towerLen": 3, "operations": [] }""")]
    [InlineData("""{ "\udc00idea": "Two", "towerLen": 3, "operations": [] }""")]
    [InlineData("""{ "name": "Two\udc00", "towerLen": 3, "operations": [] }""")]
    [InlineData("""{ "towerLen": 3, "operations": [{ "op": "Clear\ud800One", "startX_Temp": 1, "startY_Temp": 1 }] }""")]
    [InlineData("""{ "towerLen": 3, "operations": [{ "op": "ClearOne", "startX_\udc00Temp": 1, "startY_Temp": 1 }] }""")]
    public void A_tower_file_with_half_a_surrogate_pair_is_refused_with_a_message_naming_the_file(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => TowerFile.Parse("levels/x.json", json));
        Assert.StartsWith("levels/x.json: a text is not valid Unicode", e.Message);
    }

    [Theory]
    [InlineData("""{ "roles": [], "g\udc00roups": [] }""")]
    [InlineData("""{ "roles": [{ "name": "b5\ud800", "scale": 2.0 }], "groups": [] }""")]
    [InlineData("""{ "roles": [{ "name": "b5" }], "groups": [{ "name": "g", "formations": [{ "name": "f", "rows": [[{ "role": "b5", "\udc00count": 1 }]] }] }] }""")]
    public void An_enemy_catalogue_with_half_a_surrogate_pair_is_refused_with_a_message_naming_the_file(string json)
    {
        // The half pair sits in a top-level name, in a text value and in a name deep inside a
        // formation row.
        var e = Assert.Throws<InvalidDataException>(() => EnemyCatalogueFile.Parse("enemies.json", json));
        Assert.StartsWith("enemies.json: a text is not valid Unicode", e.Message);
    }

    [Theory]
    [InlineData("""{"gold":120,"role\udc00evel":0}""")]
    [InlineData("""{"gold":120,"\ud800":1}""")]
    [InlineData("""{"lastEnemyLevel":{"enemyRows":[{"enemyInfos":[{"\udc00gold":3}]}]}}""")]
    public void A_stored_profile_with_half_a_surrogate_pair_is_set_aside_and_play_starts_fresh(string text)
    {
        using var services = new ServicesHost();
        Storage.Init(Storage.salt);
        Storage.WriteConfig(Storage.TypeInfos, text);
        // Drops the user held in memory, so that the values checked below come from the text just
        // stored.
        GameUser.ResetForTests();

        Assert.False(GameUser.ReadFromLocal());
        Assert.Equal(0, GameUser.Instance.gold);
        StoredProfileRangeTests.AssertSane(GameUser.Instance);
        // The unusable text is kept in a file of its own and not lost.
        Assert.Single(Directory.GetFiles(services.Host.Settings.DataFolder, "profile-unreadable-*.json"));
    }

    [Fact]
    public void Mutated_stored_profiles_always_load_into_range_and_an_unusable_one_is_set_aside()
    {
        var rng = new Random(116);
        using var services = new ServicesHost();
        Storage.Init(Storage.salt);
        // The fields and lists are filled so that mutations also hit nested values such as the
        // enemy rows, and not just a few top-level numbers.
        var sample = new GameUser { gold = 321, levels = 14, roleCount = 22, roleCountLevel = 3, roleLevel = 4, weaponLevel = 6, inGameTimes = 9, helpProgress = 1 };
        sample.unlockRoleGroup.Add(0);
        sample.alreadyClickAds.AddRange([0, 2]);
        sample.lastEnemyLevel.enemyRows.Add(new EnemyRow { enemyInfos = { new EnemyInfo(null, 30f, 12f, 2f, 4, 15f), new EnemyInfo(null, 30f, 0f, 2f, 4, -15f) } });
        sample.lastEnemyLevel.enemyRows.Add(new EnemyRow { enemyInfos = { new EnemyInfo(null, 90f, 90f, 5f, 9, 0f) } });
        string text = JsonFields.ToJson(sample);
        int unusable = 0;
        var failures = new List<string>();

        for (int i = 0; i < 600; i++)
        {
            string mutated = Mutate(text, rng);
            Storage.WriteConfig(Storage.TypeInfos, mutated);
            // Without the reset, values from the round before could survive and hide a bad load.
            GameUser.ResetForTests();
            try
            {
                // An empty text is no profile at all: nothing to set aside.
                if (!GameUser.ReadFromLocal() && mutated.Length > 0) unusable++;
                // Checked after a refusal too, since play goes on with a fresh profile then.
                StoredProfileRangeTests.AssertSane(GameUser.Instance);
            }
            catch (Exception e)
            {
                failures.Add($"{e.GetType().Name}: {e.Message}\n    stored profile: {Cut(mutated)}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5)));
        output.WriteLine($"profiles: {600 - unusable} loaded, {unusable} set aside");
        // Out of 600 rounds at least 10 must be set aside, and at least half must still load.
        Assert.InRange(unusable, 10, 300);
        // One file per unusable profile: two set aside in quick succession must not overwrite each
        // other.
        Assert.Equal(unusable, Directory.GetFiles(services.Host.Settings.DataFolder, "profile-unreadable-*.json").Length);
    }

    [Fact]
    public void Mutated_text_tables_are_loaded_or_refused_with_a_message_naming_the_file()
    {
        var rng = new Random(611);
        // Kept as bytes, because some mutations are meant to break the UTF-8 encoding, which a
        // string could not hold.
        var table = File.ReadAllBytes(Path.Combine(ShippedAssets.Shipped, "binaryData", "localization.txt"));
        int accepted = 0, refused = 0;
        var escaped = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            var bytes = table.ToList();
            // One to three damages per round, so faults can also occur together.
            for (int n = 1 + rng.Next(3); n > 0; n--)
            {
                int at = rng.Next(bytes.Count);
                switch (rng.Next(4))
                {
                    // An extra bar changes the number of cells in its row, the next case removes
                    // up to six bytes, and the third inserts a line break, bar, backslash or plain
                    // character. The last overwrites one byte with 0x80 to 0xFF, which in plain
                    // ASCII text is no longer valid UTF-8.
                    case 0: bytes.Insert(at, (byte)'|'); break;
                    case 1: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + rng.Next(6))); break;
                    case 2: bytes.Insert(at, (byte)"\n\r|\\ x"[rng.Next(6)]); break;
                    default: bytes[at] = (byte)rng.Next(0x80, 0x100); break;
                }
            }
            // A new host per round, so that Init reads the table written just below.
            using var services = new ServicesHost();
            services.WriteAsset("binaryData/localization.txt", bytes.ToArray());
            try
            {
                Localization.Init();
                accepted++;
            }
            catch (InvalidDataException e)
            {
                refused++;
                if (!e.Message.StartsWith(Localization.TablePath, StringComparison.Ordinal)) escaped.Add(e.Message);
            }
            catch (Exception e)
            {
                escaped.Add($"{e.GetType().Name}: {e.Message}\n    table: {Cut(Encoding.UTF8.GetString(bytes.ToArray()))}");
            }
        }

        Assert.True(escaped.Count == 0, string.Join("\n", escaped.Take(5)));
        output.WriteLine($"texts table: {accepted} accepted, {refused} refused");
        // Lower limits than above, as there are only 150 rounds.
        Assert.True(accepted > 10 && refused > 30, $"{accepted} accepted, {refused} refused");
    }
}
