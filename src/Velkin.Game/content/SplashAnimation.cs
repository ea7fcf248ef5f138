/*
 * Builds a controller with a single state whose clip plays once, moving the logo and its wheel by
 * their object paths. The event on the clip's last moment calls the splash's method by name, so
 * the clip's length sets when that happens.
 */
namespace Velkin.Game.Content;

/// <summary>The splash animation: the logo wheel rolls in, bounces to size, spins, and the end event lets the game in.</summary>
internal static class SplashAnimation
{
    public const string StateName = "Intro";
    public const float Length = 2.6f;

    public static AnimatorController Build()
    {
        var clip = new AnimationClip("SplashIntro") { wrapMode = WrapMode.Once };
        // Overshoots to 1.15 at 0.45 s and settles by 0.65 s; the last key holds full size to the
        // end.
        var pop = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.45f, 1.15f), new Keyframe(0.65f, 1f), new Keyframe(Length, 1f));
        foreach (string axis in new[] { "x", "y", "z" })
            clip.SetCurve(SplashScene.LogoPath, typeof(Transform), "localScale." + axis, pop);
        clip.SetCurve(SplashScene.LogoPath, typeof(Transform), "localPosition.x", AnimationCurve.EaseInOut(0f, -7f, 0.55f, 0f));
        // Two and a half turns at an even speed.
        clip.SetCurve(SplashScene.WheelPath, typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, Length, -900f));
        clip.AddEvent(new AnimationEvent(Length, nameof(App.Splash.LoadNextScene)));

        var controller = new AnimatorController("Splash");
        controller.AddState(StateName, clip);
        return controller;
    }
}
