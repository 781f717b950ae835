namespace SpireCrowd.Game;

/// <summary>Which loop goes with the crowd's state: the start screen's until the run starts and again on the end screen.</summary>
public static class MusicChoice
{
    public static MusicTrack For(Player.Status status, bool isBattling)
    {
        // A won climb ends in END while the fight goes on; a revived battle waits in FREEZE.
        if (isBattling) return MusicTrack.BATTLE;
        return status switch
        {
            Player.Status.RUN or Player.Status.FREEZE => MusicTrack.CLIMB,
            _ => MusicTrack.START,
        };
    }
}
