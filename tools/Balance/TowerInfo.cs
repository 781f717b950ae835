namespace SpireCrowd.Tools.Balance;

/// <summary>What a level plays (numbered from 1, as the game shows it): its tower, its formation, whether that formation ends its group.</summary>
internal sealed record TowerInfo(int Level, string Name, int Length, bool Generic, string Formation, bool GroupEnd, bool Captive);
