namespace SpireCrowd.Desktop;

/// <summary>Joint angles of the character figure, in degrees; limbs' "out" angles spread them away from the body.</summary>
public struct RolePose
{
    /// <summary>Lift of the whole figure (world units).</summary>
    public float bob;
    /// <summary>Forward lean of the upper body, about the hips.</summary>
    public float lean;
    /// <summary>Turn of the upper body about the vertical.</summary>
    public float twist;
    public float headPitch;
    /// <summary>Negative swings a limb forward, positive back.</summary>
    public float armL, armR, legL, legR;
    public float armLOut, armROut, legLOut, legROut;
    /// <summary>Tilt of the whole figure about its middle (a tumbling body).</summary>
    public float tumble;
    /// <summary>Turn of the held weapon in the hand; at 0 it points along the forearm's forward side, negative tips its head up.</summary>
    public float wrist;
}
