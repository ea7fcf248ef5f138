/*
 * Classifies controller parameters by kind; the values have gaps, so don't index by them.
 */
namespace Velkin.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}
