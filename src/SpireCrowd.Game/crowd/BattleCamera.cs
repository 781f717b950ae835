namespace SpireCrowd.Game;

/// <summary>
/// Brings the camera in once the battle at the top begins. The run's follow stops at the top, which leaves the
/// fight small and far off; this eases the camera, from the side it already looks from, to a closer view of the
/// battle floor, and stays there until the crowd leaves the top.
/// </summary>
public sealed class BattleCamera : Component
{
    /// <summary>Back from the tower's axis and up from the battle floor, in world units.</summary>
    public const float Back = 9.5f;
    public const float Up = 4.2f;

    /// <summary>How fast the camera closes in, per second (exponential).</summary>
    public const float Ease = 2.5f;

    public Player? player;
    public Transform? cam;

    [NonSerialized] public bool framing;

    protected override void LateUpdate()
    {
        if (!player || !cam) return;
        var crowd = player!;
        if (!crowd.isClimbingTowerWin)
        {
            framing = false;
            return;
        }
        if (crowd.isBattling) framing = true;
        if (!framing) return;

        var level = Game.CurrentLevel;
        if (!level) return;
        // The fight stands on the cap, one layer and a hair above the tower's top.
        var floor = new Vec3(0f, (level!.towerLen + 1.01f) * Levels.StepHigh, 0f);
        var (position, look) = Frame(cam!.position, floor);
        float k = 1f - ScalarMath.Exp(-Ease * Time.deltaTime);
        cam.position += k * (position - cam.position);
        cam.LookAt(look);
    }

    /// <summary>The framing of the battle floor centred at <paramref name="floor"/>, seen from the camera's side of the tower.</summary>
    public static (Vec3 position, Vec3 look) Frame(Vec3 camera, Vec3 floor)
    {
        var flat = new Vec3(camera.X, 0f, camera.Z);
        var side = flat.LengthSquared() > 1e-6f ? Vec3.Normalize(flat) : new Vec3(0f, 0f, 1f);
        return (floor + side * Back + new Vec3(0f, Up, 0f), floor + new Vec3(0f, 0.6f, 0f));
    }
}
