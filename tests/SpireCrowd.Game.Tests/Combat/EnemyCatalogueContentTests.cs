using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>The enemy catalogue the game ships, read from assets/enemies.json and tied to the real role templates.</summary>
public sealed class EnemyCatalogueContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Read from disk on each access, so the assets folder must lie next to the test assembly.
    /// </summary>
    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "enemies.json"));

    [Fact]
    public void The_shipped_catalogue_has_growing_formations_a_boss_to_end_each_group_and_captives_to_win()
    {
        Enemies enemies = null!;
        RoleTemplates roles = null!;
        host.Build(() =>
        {
            var templates = new GameObject("templates");
            // Switched off before the templates are built beneath it, so they are inactive in the
            // hierarchy from the start.
            templates.SetActive(false);
            roles = RoleContent.BuildTemplates(templates.transform);
            enemies = WorldContent.Build(templates.transform, roles).enemies;
        });

        // Normal roles and bosses together form the set in which each prefab of a formation must
        // be found.
        var real = roles.enemies.Concat(roles.bosses).ToHashSet();
        var formations = enemies.enemyGroups.SelectMany(g => g.enemyList).ToList();
        var infos = formations.SelectMany(f => f.enemyRows).SelectMany(r => r.enemyInfos).ToList();
        static bool Boss(EnemyInfo i) => i.rolePrefab!.GetComponent<Role>()!.isBoss;

        Assert.All(infos, i => Assert.Contains(i.rolePrefab!, real));
        Assert.True(enemies.enemyGroups.Count >= 4);
        Assert.All(enemies.enemyGroups, g => Assert.True(g.enemyList.Count >= 5));
        // The last formation of a group needs at least one boss, in whichever row; bosses in
        // earlier formations are not ruled out.
        Assert.All(enemies.enemyGroups, g => Assert.Contains(g.enemyList[^1].enemyRows.SelectMany(r => r.enemyInfos), Boss));
        Assert.Contains(formations, f => f.rewardType == EnemyLevel.RewardType.ROLE);
        Assert.Contains(formations, f => f.rewardType == EnemyLevel.RewardType.NONE);
        // Each row is paired with the next and must be strictly smaller: rows of 1, 2 and 3 pass,
        // rows of 1, 2 and 2 do not.
        Assert.Contains(formations, f => f.enemyRows.Count >= 3
            && f.enemyRows.Zip(f.enemyRows.Skip(1)).All(p => p.First.enemyInfos.Count < p.Second.enemyInfos.Count));
        Assert.Contains(infos, i => i.addDegree != 0f);
        Assert.Equal(formations.Count, enemies.GetLevelNum());
    }

    [Theory]
    [InlineData("""{ "role": "enemy_nobody" }""", "formation \"Lookout\": unknown enemy kind \"enemy_nobody\"")]
    [InlineData("""{ "role": "enemy_grunt", "count": 0 }""", "formation \"Lookout\": \"count\" must be a whole number from 1 to 36, found the number 0")]
    [InlineData("""{ "role": "enemy_grunt", "addDegre": 5 }""", "formation \"Lookout\": unknown entry \"addDegre\"")]
    public void A_faulty_catalogue_names_the_file_and_the_formation(string firstEntry, string message)
    {
        // The snippet includes the closing brackets, so it matches an entry that ends its
        // formation. The same brackets are put back after the faulty entry, which keeps the JSON
        // well formed and leaves the entry as the only fault.
        const string lookout = "{ \"role\": \"enemy_grunt\" } ] ] }";
        int at = Shipped.IndexOf(lookout, StringComparison.Ordinal);
        var json = Shipped[..at] + firstEntry + " ] ] }" + Shipped[(at + lookout.Length)..];

        var e = Assert.Throws<InvalidDataException>(() => EnemyCatalogueFile.Parse("enemies.json", json));

        Assert.StartsWith("enemies.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each case gives a snippet, its replacement and a part of the message. Numbers are quoted as
    /// the file spells them, so 2e9 is not written out. 1e999 is valid JSON but beyond the range of
    /// a double, and is refused like a text. Longer snippets single out one entry among similar
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("\"scale\": 1.7", "\"scale\": \"big\"", "enemy kind \"boss_ogre\": \"scale\" must be a number, found the text \"big\"")]
    [InlineData("\"scale\": 1.7", "\"scale\": -2", "enemy kind \"boss_ogre\": \"scale\" must be a number above 0 and at most 10, found the number -2")]
    [InlineData("\"boss\": false, \"color\": \"#4B5A7A\"", "\"boss\": \"no\", \"color\": \"#4B5A7A\"", "enemy kind \"enemy_grunt\": \"boss\" must be true or false, found the text \"no\"")]
    [InlineData("\"color\": \"#4B5A7A\"", "\"color\": 75", "enemy kind \"enemy_grunt\": \"color\" must be a colour in quotes such as \"#4B5A7A\", found the number 75")]
    [InlineData("\"color\": \"#4B5A7A\"", "\"color\": \"teal\"", "\"color\" must be a colour in quotes such as \"#4B5A7A\", found the text \"teal\"")]
    [InlineData("{ \"role\": \"enemy_guard\", \"count\": 3 }", "{ \"role\": \"enemy_guard\", \"count\": \"x\" }", "formation \"Picket\": \"count\" must be a whole number from 1 to 36, found the text \"x\"")]
    [InlineData("{ \"role\": \"enemy_guard\", \"count\": 3 }", "{ \"role\": \"enemy_guard\", \"count\": 2e9 }", "formation \"Picket\": \"count\" must be a whole number from 1 to 36, found the number 2e9")]
    [InlineData("\"count\": 4, \"addDegree\": 45", "\"count\": 4, \"addDegree\": \"45\"", "formation \"Pinwheel\": \"addDegree\" must be a number, found the text \"45\"")]
    [InlineData("\"count\": 4, \"addDegree\": 45", "\"count\": 4, \"addDegree\": 1e999", "formation \"Pinwheel\": \"addDegree\" must be a number, found the number 1e999")]
    [InlineData("\"name\": \"Lookout\", \"reward\": \"ROLE\"", "\"name\": \"Lookout\", \"reward\": true", "formation \"Lookout\": \"reward\" must be a text in quotes, found true")]
    [InlineData("\"name\": \"Foothills\"", "\"name\": 3", "enemies.json, a group: \"name\" must be a text that is not empty, found the number 3")]
    [InlineData("[ { \"role\": \"enemy_grunt\" } ] ] },\n        { \"name\": \"Picket\"", "[ \"enemy_grunt\" ] ] },\n        { \"name\": \"Picket\"", "formation \"Lookout\": an entry must be an object, found the text \"enemy_grunt\"")]
    public void A_value_of_the_wrong_type_names_the_file_the_entry_and_what_it_expects(string find, string replace, string message)
    {
        // A snippet missing from the catalogue fails here by name; otherwise IndexOf would give -1
        // and the slicing below would throw an unrelated error.
        Assert.Contains(find, Shipped);
        int at = Shipped.IndexOf(find, StringComparison.Ordinal);
        var json = Shipped[..at] + replace + Shipped[(at + find.Length)..];

        var e = Assert.Throws<InvalidDataException>(() => EnemyCatalogueFile.Parse("enemies.json", json));

        Assert.StartsWith("enemies.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Without_role_templates_each_enemy_kind_gets_a_stand_in_with_its_boss_flag()
    {
        var data = EnemyCatalogueFile.Parse("enemies.json", Shipped);
        Enemies enemies = null!;
        host.Build(() =>
        {
            var templates = new GameObject("templates");
            templates.SetActive(false);
            enemies = WorldContent.BuildEnemies(null, templates.transform, data, null);
        });

        foreach (var kind in data.kinds)
        {
            var prefab = enemies.enemyGroups.SelectMany(g => g.enemyList).SelectMany(f => f.enemyRows).SelectMany(r => r.enemyInfos)
                .Select(i => i.rolePrefab!).FirstOrDefault(p => p.name == kind.name);
            // A kind that no formation uses has no prefab to look at, so it is passed over.
            if (prefab == null) continue;
            Assert.Equal(kind.boss, prefab.GetComponent<Role>()!.isBoss);
            // The argument true includes inactive objects, which is needed because the templates'
            // parent is switched off.
            Assert.Equal(MeshKinds.Role, prefab.GetComponentInChildren<MeshRenderer>(true)!.meshKind);
        }
    }
}
