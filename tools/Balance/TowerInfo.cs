namespace SpireCrowd.Tools.Balance;

/// <summary>A tower of the catalogue as the game plays it: its number from 1 (level number + 1), its file, its length.</summary>
internal sealed record TowerInfo(int Number, string Name, int Length, bool Generic, string Formation, bool Captive = false)
{
    public int Level => Number - 1;
}
