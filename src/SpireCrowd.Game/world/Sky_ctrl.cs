namespace SpireCrowd.Game;

/// <summary>Turns the sky material slowly, 0.7 degrees per second.</summary>
public sealed class Sky_ctrl : Component
{
    public float rot;
    public Material? material;

    protected override void Update()
    {
        rot = (rot + Time.deltaTime * 0.7f) % 360f;
        if (material) material!.SetFloat("_Rotation", rot);
    }
}
