using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>The enemy catalogue the game ships, read from assets/enemies.json and tied to the real role templates.</summary>
public sealed class EnemyCatalogueContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "enemies.json"));

    [Fact]
    public void The_shipped_catalogue_has_growing_formations_a_boss_to_end_each_group_and_captives_to_win()
    {
        Enemies enemies = null!;
        RoleTemplates roles = null!;
        host.Build(() =>
        {
            var templates = new GameObject("templates");
            templates.SetActive(false);
            roles = RoleContent.BuildTemplates(templates.transform);
            enemies = WorldContent.Build(templates.transform, roles).enemies;
        });

        var real = roles.enemies.Concat(roles.bosses).ToHashSet();
        var formations = enemies.enemyGroups.SelectMany(g => g.enemyList).ToList();
        var infos = formations.SelectMany(f => f.enemyRows).SelectMany(r => r.enemyInfos).ToList();
        static bool Boss(EnemyInfo i) => i.rolePrefab!.GetComponent<Role>()!.isBoss;

        Assert.All(infos, i => Assert.Contains(i.rolePrefab!, real));
        Assert.True(enemies.enemyGroups.Count >= 4);
        Assert.All(enemies.enemyGroups, g => Assert.True(g.enemyList.Count >= 5));
        Assert.All(enemies.enemyGroups, g => Assert.Contains(g.enemyList[^1].enemyRows.SelectMany(r => r.enemyInfos), Boss));
        Assert.Contains(formations, f => f.rewardType == EnemyLevel.RewardType.ROLE);
        Assert.Contains(formations, f => f.rewardType == EnemyLevel.RewardType.NONE);
        Assert.Contains(formations, f => f.enemyRows.Count >= 3
            && f.enemyRows.Zip(f.enemyRows.Skip(1)).All(p => p.First.enemyInfos.Count < p.Second.enemyInfos.Count));
        Assert.Contains(infos, i => i.addDegree != 0f);
        Assert.Equal(formations.Count, enemies.GetLevelNum());
    }

    [Theory]
    [InlineData("""{ "role": "enemy_nobody" }""", "formation \"Lookout\": unknown enemy kind \"enemy_nobody\"")]
    [InlineData("""{ "role": "enemy_grunt", "count": 0 }""", "formation \"Lookout\": \"count\" must be a whole number of at least 1")]
    [InlineData("""{ "role": "enemy_grunt", "addDegre": 5 }""", "formation \"Lookout\": unknown entry \"addDegre\"")]
    public void A_faulty_catalogue_names_the_file_and_the_formation(string firstEntry, string message)
    {
        const string lookout = "{ \"role\": \"enemy_grunt\" } ] ] }";
        int at = Shipped.IndexOf(lookout, StringComparison.Ordinal);
        var json = Shipped[..at] + firstEntry + " ] ] }" + Shipped[(at + lookout.Length)..];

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
            if (prefab == null) continue;
            Assert.Equal(kind.boss, prefab.GetComponent<Role>()!.isBoss);
            Assert.Equal(MeshKinds.Role, prefab.GetComponentInChildren<MeshRenderer>(true)!.meshKind);
        }
    }
}
