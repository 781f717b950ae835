namespace SpireCrowd.Game;

/// <summary>Two ints, e.g. an enemy's row and place in its formation.</summary>
[Serializable]
public record struct Int2(int x, int y);
