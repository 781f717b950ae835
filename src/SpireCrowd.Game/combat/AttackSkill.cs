namespace SpireCrowd.Game;

/// <summary>One attack a role may use: the animation id it plays, when in it the hit lands, and the knock-back of a kill.</summary>
[Serializable]
public sealed class AttackSkill
{
    public int ANIM_INDEX = 20;
    public float ANIM_HIT_PER = 0.5f;
    public float POWER = 2f;
}
