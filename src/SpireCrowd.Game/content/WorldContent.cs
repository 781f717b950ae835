namespace SpireCrowd.Game;

/// <summary>
/// Builds the tower world of a scene: the block, tile, pillar and cloud templates under an inactive templates
/// root, the level catalogue with the hand-made towers of assets/levels (in file order) and the generic towers of
/// assets/generic_levels, the cloud layer, the sky, and the enemy catalogue of assets/enemies.json.
/// Call it while a scene is built (creation hooks held), before the game controller is enabled. A broken tower file
/// is skipped with a warning; a broken enemy catalogue, or no loadable generic tower, is an
/// <see cref="InvalidDataException"/> that stops the start-up with its message.
/// </summary>
public static class WorldContent
{
    public const string HandMadeFolder = "levels";
    public const string GenericFolder = "generic_levels";
    public const string EnemyFile = "enemies";

    // Broken tower files already named in the log.
    private static readonly HashSet<string> reportedTowers = new(StringComparer.Ordinal);

    // The tower a workshop play-test runs on every level, as its file name and text.
    private static (string file, string json)? playTest;

    /// <summary>
    /// Plays the tower in <paramref name="json"/> on every level from the next main scene on (the tower workshop's
    /// play-test). A file the loader refuses is an <see cref="InvalidDataException"/> now; one that fails while it
    /// is laid stops the scene's start-up with its message.
    /// </summary>
    public static void PlayTest(string file, string json)
    {
        TowerFile.Parse(file, json);
        playTest = (file, json);
    }

    /// <summary>
    /// Builds the world with the enemy role templates of <paramref name="roles"/>, found by name; the level and
    /// enemy catalogues and the sky become scene roots at the world origin, the world's templates go under
    /// <paramref name="templatesParent"/>.
    /// </summary>
    public static WorldParts Build(Transform templatesParent, RoleTemplates roles) => Build(templatesParent, name =>
    {
        foreach (var t in roles.enemies) if (t && t.name == name) return t;
        foreach (var t in roles.bosses) if (t && t.name == name) return t;
        return null;
    });

    /// <summary>
    /// As above, with <paramref name="roleTemplates"/> finding an enemy's role template by the name the catalogue
    /// gives; a name it does not know (or no lookup at all) gets a stand-in template.
    /// </summary>
    public static WorldParts Build(Transform templatesParent, Func<string, GameObject?>? roleTemplates = null)
    {
        var templates = Templates(templatesParent);
        var levels = BuildCatalogue(null, templates.transform);
        AddTowers(levels, HandMadeFolder, generic: false);
        if (playTest is var (testFile, testJson))
        {
            var tested = AddTower(levels, TowerFile.Parse(testFile, testJson), generic: false);
            var handMade = new List<Level>();
            levels.CollectHandMade(handMade);
            levels.testIndex = handMade.IndexOf(tested);
        }
        int skipped = AddTowers(levels, GenericFolder, generic: true);
        if (levels.randomLevels.Count == 0)
            throw new InvalidDataException(skipped == 0
                ? $"assets/{GenericFolder} holds no tower"
                : $"assets/{GenericFolder} holds no loadable tower: all {skipped} are broken (see the warnings before)");

        var sky = WorldLooks.Sky(null, new WorldLooks.Palette());
        var asset = Resources.Load<TextAsset>(EnemyFile) ?? throw new InvalidDataException($"assets/{EnemyFile}.json is missing");
        var enemies = BuildEnemies(null, templates.transform, EnemyCatalogueFile.Parse($"{EnemyFile}.json", asset.text), roleTemplates);
        return new WorldParts(levels, enemies, sky, templates);
    }

    /// <summary>An inactive root for templates, so none of them ever runs.</summary>
    internal static GameObject Templates(Transform? parent)
    {
        var templates = new GameObject("world_templates");
        templates.SetActive(false);
        if (parent != null) templates.transform.SetParent(parent, false);
        return templates;
    }

    /// <summary>The level catalogue with its shared templates, empty holders for the towers and the cloud layer.</summary>
    internal static Levels BuildCatalogue(Transform? parent, Transform templates)
    {
        var palette = new WorldLooks.Palette();
        var go = new GameObject("levels");
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = Vec3.Zero;
        go.transform.rotation = Quaternion.Identity;
        var levels = go.AddComponent<Levels>();
        levels.playerTile = WorldLooks.Stairs(templates, palette);
        levels.baseTiles = WorldLooks.Dangers(templates, palette);
        levels.blockMats = palette.BlockMats();
        levels.winTiles = [WorldLooks.WinTile(templates, palette)];
        levels.followLevelsGo = Holder("follow_levels", go.transform);
        levels.randomLevelsGo = Holder("random_levels", go.transform);
        levels.cloudTran = WorldLooks.CloudLayer(go.transform, WorldLooks.Cloud(templates, palette));
        // Each tower gets its own copy of the pillar model; this one is the source.
        WorldLooks.Pillar(templates, palette);
        return levels;
    }

    private static GameObject Holder(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Adds every tower of <paramref name="folder"/>; a broken file is left out with one warning per process (the
    /// scene is rebuilt for every run) and the game goes on with the others. Returns how many were left out.
    /// </summary>
    private static int AddTowers(Levels levels, string folder, bool generic)
    {
        int skipped = 0;
        foreach (var asset in Resources.LoadAll<TextAsset>(folder))
        {
            string file = $"{folder}/{asset.name}.json";
            try
            {
                AddTower(levels, TowerFile.Parse(file, asset.text), generic);
            }
            catch (InvalidDataException e)
            {
                skipped++;
                if (reportedTowers.Add(file)) EngineLog.Warn($"towers: left out a broken tower file, the game plays the others: {e.Message}");
            }
        }
        return skipped;
    }

    /// <summary>Adds an inactive level template for <paramref name="tower"/>, hand-made or generic, and lays its blocks.</summary>
    internal static Level AddTower(Levels levels, TowerFile tower, bool generic, Action<Level, TowerOperation>? afterEach = null)
    {
        var holder = (generic ? levels.randomLevelsGo : levels.followLevelsGo)!.transform;
        var go = new GameObject("level_" + Path.GetFileNameWithoutExtension(tower.file));
        go.SetActive(false);
        go.transform.SetParent(holder, false);
        var level = go.AddComponent<Level>();

        var pillarTemplate = PillarTemplate(levels);
        var pillar = EngineObject.Instantiate(pillarTemplate, go.transform);
        pillar.name = "base_pillar";
        pillar.transform.localEulerAngles = new Vec3(-90f, 0f, 0f);
        level.basePillar = pillar.transform;

        try
        {
            tower.ApplyTo(level, afterEach is null ? null : op => afterEach(level, op));
        }
        catch (InvalidDataException)
        {
            // Half a tower must not stay in the catalogue.
            EngineObject.DestroyImmediate(go);
            throw;
        }
        if (generic) levels.randomLevels.Add(level);
        return level;
    }

    private static GameObject PillarTemplate(Levels levels)
    {
        // The pillar source sits beside the tile templates.
        var templates = levels.winTiles[0].transform.parent!;
        return templates.Find("pillar")!.gameObject;
    }

    /// <summary>The enemy catalogue: one object per group, one per formation under it.</summary>
    internal static Enemies BuildEnemies(Transform? parent, Transform templates, EnemyCatalogueFile data, Func<string, GameObject?>? roleTemplates)
    {
        var prefabs = new Dictionary<string, GameObject>();
        foreach (var kind in data.kinds)
        {
            var found = roleTemplates?.Invoke(kind.name);
            prefabs[kind.name] = found ? found! : WorldLooks.StandInEnemy(kind, templates);
        }

        var go = new GameObject("enemies");
        if (parent != null) go.transform.SetParent(parent, false);
        var enemies = go.AddComponent<Enemies>();
        int number = 0;
        for (int g = 0; g < data.groups.Count; g++)
        {
            var groupData = data.groups[g];
            var groupGo = new GameObject($"group_{g + 1}_{Slug(groupData.name)}");
            groupGo.transform.SetParent(go.transform, false);
            var group = groupGo.AddComponent<EnemyLevelGroup>();
            foreach (var formation in groupData.formations)
            {
                var formationGo = new GameObject($"formation_{++number:00}_{Slug(formation.name)}");
                formationGo.transform.SetParent(groupGo.transform, false);
                var level = formationGo.AddComponent<EnemyLevel>();
                level.rewardType = formation.reward;
                foreach (var row in formation.rows)
                {
                    var enemyRow = new EnemyRow();
                    foreach (var entry in row) enemyRow.enemyInfos.Add(new EnemyInfo { rolePrefab = prefabs[entry.role], addDegree = entry.addDegree });
                    level.enemyRows.Add(enemyRow);
                }
                group.enemyList.Add(level);
            }
            enemies.enemyGroups.Add(group);
        }
        return enemies;
    }

    internal static void ResetForTests()
    {
        reportedTowers.Clear();
        playTest = null;
    }

    private static string Slug(string name)
    {
        var chars = new List<char>(name.Length);
        foreach (char c in name.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) chars.Add(c);
            else if (chars.Count > 0 && chars[^1] != '_') chars.Add('_');
        }
        return new string(chars.ToArray()).Trim('_');
    }
}
