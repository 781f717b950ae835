using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// The levels as the loaded main scene builds them: the hand-made towers in play order, then the generic ones in turn,
/// each with the formation the catalogue gives its level number (the formations repeat once all are played).
/// </summary>
internal sealed class Catalogue
{
    private readonly List<TowerInfo> levels = new();

    public int HandMade { get; }

    public int GenericTemplates { get; }

    public int Formations { get; }

    /// <summary>The builder operations the shipped towers use.</summary>
    public HashSet<string> OperationsUsed { get; } = new();

    /// <summary>The level of number <paramref name="index"/> (from 0, as the profile counts).</summary>
    public TowerInfo this[int index] => levels[index];

    public Catalogue(int count)
    {
        ProcessState.ResetForTests();
        using var data = new TempFolder("catalogue");
        var host = new HeadlessHost(new PlatformSettings
        {
            Platform = RuntimePlatform.Android,
            DataFolder = data.Path,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            Seed = 1,
        });
        try
        {
            InitScript.InitAll();
            GameScenes.Register(host.Runtime);
            host.LoadScene(MainScene.BuildIndex);
            host.Step();
            var game = Game.Game.mainGame!;
            var world = game.levels!;
            var handMade = new List<Level>();
            world.CollectHandMade(handMade);
            HandMade = handMade.Count;
            GenericTemplates = world.randomLevels.Count;
            foreach (string folder in new[] { WorldContent.HandMadeFolder, WorldContent.GenericFolder })
                foreach (string file in Directory.GetFiles(Path.Combine(host.Settings.AssetsFolder, folder), "*.json"))
                    foreach (var op in TowerFile.Parse(file, File.ReadAllText(file)).operations) OperationsUsed.Add(op.op);
            var enemies = game.enemies!;
            Formations = enemies.GetLevelNum();
            for (int k = 0; k < count; k++)
            {
                bool generic = k >= handMade.Count;
                var template = generic ? world.randomLevels[k % world.randomLevels.Count] : handMade[k];
                string name = template.name.StartsWith("level_", StringComparison.Ordinal) ? template.name[6..] : template.name;
                int f = k % Formations;
                var formation = enemies.GetEnemyLevel(f)!;
                string shape = formation.gameObject.name;
                if (shape.StartsWith("formation_", StringComparison.Ordinal) && shape.Length > 13) shape = shape[13..];
                bool groupEnd = enemies.GetEnemyLevelGroupDeltaIndex(f) == enemies.GetEnemyLevelGroup(f)!.enemyList.Count - 1;
                levels.Add(new TowerInfo(k + 1, name, template.towerLen, generic, shape, groupEnd, formation.rewardType == EnemyLevel.RewardType.ROLE));
            }
        }
        finally
        {
            host.Dispose();
            ProcessState.ResetForTests();
        }
    }
}
