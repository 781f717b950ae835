/*
 * Checks which weapon picture belongs to a weapon level, first as plain arithmetic through
 * WeaponIcon.LookFor and then on the two weapon cards of the loaded main scene. The scene test
 * sets the level on the profile before loading, so crowd and cards are built from the same value.
 * It then compares screen rectangles to see that the picture fits between title and level.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The weapon offer shows what the crowd carries, clear of its level.</summary>
public sealed class WeaponCardTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// The level is clamped to 0..kinds-1: level 9 of 4 kinds gives 3 and level -1 gives 0. With no
    /// kinds at all the result is -1, meaning no look.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 4, 3)]
    [InlineData(9, 4, 3)]
    [InlineData(-1, 4, 0)]
    [InlineData(0, 0, -1)]
    public void The_look_follows_the_weapon_level_and_stays_on_the_last_kind_past_it(int level, int kinds, int look) =>
        Assert.Equal(look, WeaponIcon.LookFor(level, kinds));

    [Theory]
    [InlineData(0, "sword", "weapon_sword")]
    [InlineData(1, "axe", "weapon_axe")]
    [InlineData(2, "hammer", "weapon_hammer")]
    [InlineData(3, "spear", "weapon_spear")]
    public void Both_weapon_cards_show_the_carried_weapon_between_title_and_level(int weaponLevel, string look, string carried)
    {
        var user = flow.StartUp();
        user.weaponLevel = weaponLevel;
        var game = flow.Load();
        flow.Host.Step(2);

        var roles = game.Crowd().GetComponentsInChildren<Role>();
        Assert.NotEmpty(roles);
        Assert.All(roles, r => Assert.StartsWith(carried, game.Crowd().allWeapons[r.weaponIndex].name));

        var canvas = game.start_button!.transform.root;
        // GetComponentsInChildren skips inactive objects by default, so the tip must be shown
        // first for both icons to be found.
        game.tipUpgrade!.gameObject.SetActive(true);
        flow.Host.Step(2);
        var icons = canvas.GetComponentsInChildren<WeaponIcon>();
        Assert.Equal(2, icons.Length);
        foreach (var icon in icons)
        {
            var shown = icon.looks.Where(l => l.activeSelf).Select(l => l.name).ToList();
            Assert.Equal([look], shown);
            var card = icon.transform.parent!;
            var box = ((RectTransform)icon.transform).GetScreenRect();
            var lv = ((RectTransform)card.Find(card.name == "leftBtn" ? "leftLv" : "rightLv")!).GetScreenRect();
            var title = ((RectTransform)card.Find("txtWeapon")!).GetScreenRect();
            // Screen y grows upward, so the level lies below the picture and the title above it;
            // half a unit of overlap is tolerated.
            Assert.True(box.yMin >= lv.yMax - 0.5f, $"the picture {box} reaches into the level {lv}");
            Assert.True(box.yMax <= title.yMin + 0.5f, $"the picture {box} reaches into the title {title}");
            // Every part of the picture stays inside its box.
            foreach (var part in icon.GetComponentsInChildren<Image>())
            {
                var r = ((RectTransform)part.transform).GetScreenRect();
                Assert.True(r.yMin >= box.yMin - 2f && r.yMax <= box.yMax + 2f, $"{part.name} {r} leaves the box {box}");
            }
        }
    }
}
