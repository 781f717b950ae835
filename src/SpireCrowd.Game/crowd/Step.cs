namespace SpireCrowd.Game;

/// <summary>One recorded pose of the crowd's leader: the trail the followers replay.</summary>
[Serializable]
public sealed class Step
{
    public Vec3 nowRot;
    public Vec3 nowPos;
    public float playSpeed;

    public Step()
    {
    }

    // The position comes first here although the record declares the rotation first.
    public Step(Vec3 newPos, Vec3 newRot, float newPlaySpeed)
    {
        nowPos = newPos;
        nowRot = newRot;
        playSpeed = newPlaySpeed;
    }
}
