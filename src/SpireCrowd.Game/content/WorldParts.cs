namespace SpireCrowd.Game;

/// <summary>What <see cref="WorldContent.Build(Transform, Func{string, GameObject}?)"/> made: the two catalogues, the sky and the inactive templates root.</summary>
public sealed class WorldParts
{
    public readonly Levels levels;
    public readonly Enemies enemies;
    public readonly Sky_ctrl sky;
    public readonly GameObject templates;

    public WorldParts(Levels levels, Enemies enemies, Sky_ctrl sky, GameObject templates)
    {
        this.levels = levels;
        this.enemies = enemies;
        this.sky = sky;
        this.templates = templates;
    }
}
