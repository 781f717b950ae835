using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class LevelsProgressTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>An enemy catalogue of groups of the given sizes (the formations themselves are not read).</summary>
    private static Enemies Catalogue(params int[] groupSizes)
    {
        var root = new GameObject("enemies");
        var enemies = root.AddComponent<Enemies>();
        foreach (int size in groupSizes)
        {
            var group = new GameObject("group").AddComponent<EnemyLevelGroup>();
            group.transform.SetParent(root.transform, false);
            for (int i = 0; i < size; i++) group.enemyList.Add(group.gameObject.AddComponent<EnemyLevel>());
            enemies.enemyGroups.Add(group);
        }
        return enemies;
    }

    private LevelsProgress Strip(int level, params int[] groupSizes)
    {
        flow.StartUp().levels = level;
        var game = UiScene.Build(flow, stripCells: 7, g => g.enemies = Catalogue(groupSizes));
        return game.levelsProgress!;
    }

    private static string On(GameObject? part) => part!.activeSelf ? "1" : "0";

    [Theory]
    // level, groups; then per shown cell: number, x, pass background, connector (p passed, l plain, - none)
    [InlineData(7, new[] { 5, 5 }, "6:-200:1:p 7:-100:1:p 8:0:1:l 9:100:0:l 10:200:0:-")]
    [InlineData(0, new[] { 3, 5 }, "1:-100:1:l 2:0:0:l 3:100:0:-")]
    // Past the catalogue (10 formations) the chapter of the formation really played is shown, with the real numbers.
    [InlineData(12, new[] { 5, 5 }, "11:-200:1:p 12:-100:1:p 13:0:1:l 14:100:0:l 15:200:0:-")]
    public void The_strip_shows_the_chapter_of_the_current_level(int level, int[] groups, string expected)
    {
        var strip = Strip(level, groups);
        var cells = strip.singles.Where(c => c.gameObject.activeSelf).ToList();
        var described = cells.Select(c =>
        {
            var rt = (RectTransform)c.transform;
            string connector = c.linePass!.activeSelf ? "p" : c.line!.activeSelf ? "l" : "-";
            return $"{c.levelTxt!.text}:{rt.anchoredPosition.X:0}:{On(c.passBkg)}:{connector}";
        });
        Assert.Equal(expected, string.Join(" ", described));
        Assert.Equal(7 - cells.Count, strip.singles.Count(c => !c.gameObject.activeSelf));
    }
}
