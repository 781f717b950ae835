using System.Collections;

namespace SpireCrowd.Game;

/// <summary>
/// A role's strike as a routine that the role reuses from strike to strike, so a fight allocates none: it waits for
/// the end of the frame (the animator takes the strike's state during the frame), reads the state's length, waits
/// until the strike's hit point of that length has passed, then lets the role land the blow.
/// </summary>
internal sealed class StrikeRoutine(Role role) : IEnumerator
{
    private int state;
    private float animLen;
    private AttackSkill? skill;

    public object? Current { get; private set; }

    /// <summary>Rewinds the routine for a new strike.</summary>
    public StrikeRoutine Begin()
    {
        state = 0;
        Current = null;
        skill = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case 0:
                state = 1;
                Current = WaitForEndOfFrame.Instance;
                return true;
            case 1:
                animLen = role.roleAnim ? role.roleAnim!.GetCurrentAnimatorStateInfo(0).length : 0f;
                role.waitAttack = animLen;
                skill = role.attackSkill!;
                state = 2;
                goto case 2;
            case 2:
                if (!StrikeRules.HitDue(role.waitAttack, animLen, skill!.ANIM_HIT_PER))
                {
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                }
                state = 3;
                Current = null;
                role.LandStrike(skill);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Begin();
}
