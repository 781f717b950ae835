namespace SpireCrowd.Game;

/// <summary>
/// The run's camera: it eases toward its anchor's offset from the crowd's top role and looks at that role (on the
/// start screen a little above its body). It stops following once the top is reached.
/// </summary>
internal sealed class CrowdCamera(Player player)
{
    /// <summary>How much of the way to its target the camera closes in one frame.</summary>
    internal static float Closing(float dt) => Math.Clamp(dt * 20f, 0f, 1f);

    /// <summary>Where the camera stands after one frame of easing from <paramref name="from"/> to <paramref name="target"/>.</summary>
    internal static Vec3 Ease(Vec3 from, Vec3 target, float dt)
    {
        float k = Closing(dt);
        return from + k * (target - from);
    }

    public void Camera_move()
    {
        var topRole = player.topRole;
        if (!topRole || player.isClimbingTowerWin || !player.cam) return;
        bool idle = player.mStatus == Player.Status.IDLE;
        var anchor = idle ? player.cam_target_pos_stay : player.cam_target_pos_game;
        if (!anchor) return;
        var rootPos = topRole!.transform.position;
        Vec3 look;
        if (idle)
            look = (topRole.roleStandGo ? topRole.roleStandGo!.transform.position : rootPos) + new Vec3(0f, 1f, 0f);
        else
            look = rootPos;
        var target = anchor!.position + rootPos;
        var camT = player.cam!;
        camT.position = Ease(camT.position, target, Time.deltaTime);
        camT.LookAt(look);
    }
}
