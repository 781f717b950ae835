using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.World;

/// <summary>A headless runtime with the world's catalogue and templates, and towers made on demand.</summary>
internal sealed class WorldScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public Levels levels = null!;
    public Transform templates = null!;

    public WorldScene()
    {
        ProcessState.ResetForTests();
        Rand.InitState(1234);
        host.Build(() =>
        {
            templates = WorldContent.Templates(null).transform;
            levels = WorldContent.BuildCatalogue(null, templates);
        });
    }

    /// <summary>An inactive tower template with a base pillar, built from authoring operations as a tower file would be.</summary>
    public Level Tower(int towerLen = 30, string operations = "", bool generic = false, string file = "test.json")
    {
        var json = $$"""{ "towerLen": {{towerLen}}, "operations": [ {{operations}} ] }""";
        return WorldContent.AddTower(levels, TowerFile.Parse(file, json), generic);
    }

    public static IEnumerable<int> Slots(Level level, int layer)
    {
        for (int r = 0; r < 36; r++)
            if (level.allBlocks[layer].blocks[r]) yield return r;
    }

    public void Dispose()
    {
        host.Dispose();
        Game.ResetForTests();
    }
}
