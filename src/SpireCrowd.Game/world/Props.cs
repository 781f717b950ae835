namespace SpireCrowd.Game;

/// <summary>A collectible that spins half a turn per second about its own vertical axis.</summary>
public sealed class Props : Component
{
    public enum PropsType
    {
        GOLD = 0,
    }

    public PropsType propsType = PropsType.GOLD;

    protected override void Update() => transform.Rotate(0f, -0.5f * 360f * Time.deltaTime, 0f);
}
