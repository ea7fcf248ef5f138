using Velkin.Game.Tests.App;

namespace Velkin.Game.Tests.Screens;

/// <summary>A player's key taps, stick pushes and mouse clicks, as the screens' and the run's tests give them.</summary>
public static class SelectionInput
{
    public static void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.Frame(AppFixture.Step);
        VirtualInput.ReleaseKey(key);
        Runtime.Frame(AppFixture.Step);
    }

    public static void Push(int axis, float value)
    {
        // A push lasts a few frames, as a thumb's does.
        VirtualInput.SetJoystickAxis(1, axis, value);
        Runtime.RunFrames(8, AppFixture.Step);
        VirtualInput.SetJoystickAxis(1, axis, 0f);
        Runtime.RunFrames(8, AppFixture.Step);
    }

    /// <summary>Moves the mouse to the middle of the control at <paramref name="path"/> and clicks it.</summary>
    public static void Click(Transform screen, string path) => Click((RectTransform)screen.Find(path)!);

    /// <summary>Moves the mouse to the middle of <paramref name="target"/> and clicks it.</summary>
    public static void Click(RectTransform target)
    {
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        VirtualInput.MoveMouse((RectTransformUtility.WorldToScreenPoint(null, corners[0]) + RectTransformUtility.WorldToScreenPoint(null, corners[2])) / 2f);
        Runtime.Frame(AppFixture.Step);
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(AppFixture.Step);
        VirtualInput.ReleaseMouseButton(0);
        Runtime.Frame(AppFixture.Step);
    }
}
