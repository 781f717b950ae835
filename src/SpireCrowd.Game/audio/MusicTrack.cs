namespace SpireCrowd.Game;

/// <summary>The background loops, by the part of the game they go with; the values index <see cref="BackgroundMusic.TrackNames"/>.</summary>
public enum MusicTrack
{
    START = 0,
    CLIMB = 1,
    BATTLE = 2,
}
