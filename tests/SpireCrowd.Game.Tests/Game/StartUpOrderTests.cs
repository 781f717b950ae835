using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>Start-up over a profile stored by an earlier process, through the real scene alone.</summary>
public sealed class StartUpOrderTests
{
    [Theory]
    // stored level number, interstitial opportunities of the first pacing cycle
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void A_stored_profile_past_the_second_level_starts_the_ad_pacing_with_one_opportunity_less(int stored, int opportunities)
    {
        using var data = new TempFolder("flow");
        using (var earlier = new FlowHost(dataFolder: data.Path))
        {
            earlier.Load();
            GameUser.Instance.levels = stored;
            GameUser.Save();
            earlier.Host.Step();
        }

        // A new process: no start-up call first, so the scene's own order must read the profile before the bridge wakes.
        using var later = new FlowHost(dataFolder: data.Path);
        later.Load();
        Assert.Equal(stored, GameUser.Instance.levels);
        Assert.Equal(opportunities, TarmelAdsInstance.ngsCount);
    }
}
