using System.Globalization;

namespace SpireCrowd.Game;

/// <summary>Shows the gold of this run ("+12") on the end-of-run screen, rewriting its text only when the sum changes.</summary>
public sealed class RewardLabel : Component
{
    public Text? label;

    [NonSerialized] private int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        var game = Game.mainGame;
        if (!label || !game || !game!.player) return;
        int gold = game.player!.rewardGolds;
        if (gold == shown) return;
        shown = gold;
        label!.text = "+" + gold.ToString("N0", CultureInfo.CurrentCulture);
    }
}
