using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Turns the sky's gradient as the game's sky does, 0.7 degrees a second.</summary>
public sealed class ShowcaseSky : Component
{
    public Material? material;
    public float rot;

    protected override void Update()
    {
        rot = (rot + Time.deltaTime * 0.7f) % 360f;
        material?.SetFloat("_Rotation", rot);
    }
}
