using Velkin.Game.Run.Effects;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The controllers of the things that open on the reward screens: a closed state, and an open state reached
/// by the trigger "Open" whose clip calls the object's <see cref="AE_SendMessage"/> when the contents show.
/// </summary>
internal static class OpeningAnimation
{
    public const string OpenTrigger = "Open";
    public const string ClosedState = "Closed";
    public const string OpenState = "Opened";

    public static AnimatorController Controller(string name, AnimationClip open)
    {
        var controller = new AnimatorController(name);
        controller.AddParameter(OpenTrigger, AnimatorControllerParameterType.Trigger);
        var closed = controller.AddState(ClosedState, new AnimationClip(name + "Closed") { length = 0.1f, wrapMode = WrapMode.Loop });
        var opened = controller.AddState(OpenState, open);
        closed.AddTransition(opened).AddCondition(AnimatorConditionMode.If, 0f, OpenTrigger);
        return controller;
    }

    /// <summary>The sender the open clip's event calls; the screen sets its receiver and, where needed, its message.</summary>
    public static AE_SendMessage Sender(GameObject animated, string message)
    {
        var sender = animated.AddComponent<AE_SendMessage>();
        sender.message = message;
        return sender;
    }

    /// <summary>A value held, then eased to another between two times.</summary>
    public static AnimationCurve Move(float from, float to, float start, float end) =>
        new(new Keyframe(0f, from), new Keyframe(start, from), new Keyframe(end, to));
}
