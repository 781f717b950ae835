/*
 * Splits parameters by storage: Float has its own, the others share ints.
 */
namespace SpireCrowd.Platform;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
