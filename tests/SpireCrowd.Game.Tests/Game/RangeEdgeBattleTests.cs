using System.Text.Json.Nodes;
using SpireCrowd.Game.Tests.Content;
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>
/// Every number a stored profile or a data file gives the game, at the ends of its range (and a profile just past
/// them), played through the real main scene: the crowd climbs by the pointer and the battle at the top ends as
/// any other does.
/// </summary>
public sealed class RangeEdgeBattleTests : IDisposable
{
    private readonly TempFolder dataFolder = new("edges");
    private readonly ShippedAssets assets = new();

    private string data => dataFolder.Path;

    public void Dispose()
    {
        assets.Dispose();
        dataFolder.Dispose();
    }

    public enum Edge
    {
        /// <summary>Every counted field at its top: the largest crowd, the highest level, the dearest upgrades.</summary>
        HighestProfile,

        /// <summary>Every field at its bottom.</summary>
        LowestProfile,

        /// <summary>A lost battle's survivors at the most life, power, turn and gold a saved enemy may have.</summary>
        SurvivorsAtTheBound,

        /// <summary>Survivors with a life the physics could not carry (a role's mass follows its life): dropped.</summary>
        SurvivorsPastTheBound,

        /// <summary>enemies.json: an entry of the most copies, each turned a whole turn, from a whole turn back; the largest stand-in.</summary>
        CatalogueAtItsEnds,

        /// <summary>The first tower with steps, counts and seeds at the ends of their ranges, high on the tower.</summary>
        TowerAtItsEnds,
    }

    private static EnemyLevelForSave Survivors(float life, float power, float turn, int gold)
    {
        var save = new EnemyLevelForSave();
        foreach (int n in new[] { 2, 5 })
        {
            var row = new EnemyRow();
            for (int i = 0; i < n; i++) row.enemyInfos.Add(new EnemyInfo(null, life, i % 2 == 0 ? life : 0f, power, gold, i % 2 == 0 ? turn : -turn));
            save.enemyRows.Add(row);
        }
        return save;
    }

    /// <summary>Stores the profile signed, as an earlier run leaves it.</summary>
    private void Store(GameUser user)
    {
        using var before = new FlowHost(dataFolder: data);
        Storage.Init(Storage.salt);
        Storage.WriteConfig(Storage.TypeInfos, JsonFields.ToJson(user));
        Preferences.Save();
    }

    [Theory]
    [InlineData(Edge.HighestProfile)]
    [InlineData(Edge.LowestProfile)]
    [InlineData(Edge.SurvivorsAtTheBound)]
    [InlineData(Edge.SurvivorsPastTheBound)]
    [InlineData(Edge.CatalogueAtItsEnds)]
    [InlineData(Edge.TowerAtItsEnds)]
    public void The_battle_at_the_top_ends_normally(Edge edge)
    {
        var user = new GameUser { levels = 2, roleCount = 12, roleLevel = 1, weaponLevel = 2, helpProgress = 1 };
        switch (edge)
        {
            case Edge.HighestProfile:
                user = new GameUser
                {
                    gold = int.MaxValue, inGameTimes = int.MaxValue, levels = GameUser.MaxLevels, helpProgress = 1, curRoleGroupIndex = int.MaxValue,
                    roleCount = GameUser.MaxRoleCount, roleCountLevel = GameUser.MaxUpgradeLevel, roleLevel = GameUser.MaxUpgradeLevel, weaponLevel = GameUser.MaxUpgradeLevel,
                };
                break;
            case Edge.LowestProfile:
                user = new GameUser { roleCount = GameUser.MinRoleCount, helpProgress = 1 };
                break;
            case Edge.SurvivorsAtTheBound:
                user.lastEnemyLevel = Survivors(GameUser.MaxEnemyLife, GameUser.MaxEnemyPower, GameUser.MaxEnemyTurn, GameUser.MaxEnemyGold);
                break;
            case Edge.SurvivorsPastTheBound:
                user.lastEnemyLevel = Survivors(1e38f, 2f, 0f, 5);
                break;
            case Edge.CatalogueAtItsEnds:
                user.levels = 0;
                assets.Replace("enemies.json", "{ \"role\": \"enemy_grunt\" } ] ] }", "{ \"role\": \"enemy_grunt\", \"count\": 36, \"addDegree\": -360, \"turnStep\": 360 } ] ] }");
                assets.Replace("enemies.json", "\"color\": \"#4B5A7A\"", "\"color\": \"#4B5A7A\", \"scale\": 10");
                break;
            case Edge.TowerAtItsEnds:
                user.levels = 0;
                var tower = JsonNode.Parse(File.ReadAllText(assets.PathOf("levels/01_first_steps.json")))!.AsObject();
                int top = tower["towerLen"]!.GetValue<int>() - 1;
                var ops = tower["operations"]!.AsArray();
                // Above the climb's last layers: the route up is the shipped one.
                ops.Add(JsonNode.Parse($$"""{"op": "BuildContinuous", "tileIndex": 2147483647, "startX_Temp": 35, "startY_Temp": {{top}}, "count_Temp": 2, "deltaX_Temp": -36, "deltaY_Temp": 0}"""));
                ops.Add(JsonNode.Parse($$"""{"op": "BuildContinuous", "startX_Temp": 0, "startY_Temp": {{top}}, "count_Temp": 1, "deltaX_Temp": 36, "deltaY_Temp": -2147483648}"""));
                ops.Add(JsonNode.Parse($$"""{"op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": {{top}}, "count_Temp": 0, "deltaX_Temp": {{TowerFile.MaxCount}}}"""));
                ops.Add(JsonNode.Parse($$"""{"op": "BuildRandomSingle", "startY_Temp": {{top}}, "endY_Temp": {{top + 1}}, "count_Temp": 1, "seed": -2147483648}"""));
                ops.Add(JsonNode.Parse($$"""{"op": "ClearBlocks", "startY_Temp": {{top}}, "endY_Temp": {{top}}}"""));
                assets.Write("levels/01_first_steps.json", tower.ToJsonString());
                break;
        }
        Store(user);

        using var flow = new FlowHost(dataFolder: data, assetsFolder: assets.Folder);
        var game = flow.Load();
        StoredProfileRangeTests.AssertSane(GameUser.Instance);
        var broken = EngineLog.Recent.Where(l => l.StartsWith("warning: ") && l.Contains(".json")).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        var saved = GameUser.Instance.lastEnemyLevel.enemyRows;
        if (edge == Edge.SurvivorsPastTheBound)
        {
            Assert.Contains(EngineLog.Recent, l => l.StartsWith("warning: profile: ") && l.Contains("lastEnemyLevel dropped"));
            Assert.Empty(saved);
        }
        if (edge == Edge.SurvivorsAtTheBound) Assert.Equal(7, saved.Sum(r => r.enemyInfos.Count));

        var climbed = flow.ClimbByRoute(game, tries: 3);
        Assert.True(climbed, "the crowd never reached the top");
        var enemies = climbed!.levels!.nowLevel!.enmyRoles;
        Assert.NotEmpty(enemies);
        if (edge == Edge.SurvivorsAtTheBound) Assert.All(enemies, e => Assert.Equal(GameUser.MaxEnemyLife, e.life));
        if (edge == Edge.CatalogueAtItsEnds) Assert.Equal(36, enemies.Count);

        Assert.True(flow.Host.StepUntil(() => climbed.lastOverStatus != null, 60 * 120), "the battle never ended");
        Assert.True(climbed.Over().gameObject.activeSelf);
        foreach (var role in enemies.Concat(climbed.Crowd().activeRoles))
        {
            if (!role) continue;
            var p = role.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"a role at {p}");
        }
        StoredProfileRangeTests.AssertSane(MainSceneHost.Stored());
    }
}
