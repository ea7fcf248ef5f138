/*
 * Checks that photo mode's twist guide takes the angle of the line between two touches, and that
 * its drawn line shows only while both fingers are down. The test opens the photo screen in a
 * loaded game scene, then steps one frame after each change of touch so that the guide can react.
 */
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Tests.Screens;

/// <summary>Photo mode's twist guide, in the game scene: it follows the line between two fingers.</summary>
[Collection("Runtime")]
public sealed class PhotoTwistGuideTests : RunFixture
{
    /// <summary>
    /// The test ends with finger 0 still down, and the virtual input is static, so it is released
    /// here before it can reach the next test.
    /// </summary>
    public override void Dispose()
    {
        VirtualInput.ReleaseAll();
        base.Dispose();
    }

    [Fact]
    public void In_photo_mode_the_guide_turns_to_the_line_between_two_fingers_and_holds_when_one_lifts()
    {
        var gm = LoadGameScene();
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Runtime.RunFrames(20, Step);
        gm.screenshotMode = true;
        HUDManager.instance!.Screenshot();
        Runtime.Frame(Step);
        var screen = HUDManager.instance.GetScreenObject(HUDManager.Screen.Screenshot)!;
        Assert.True(screen.activeInHierarchy);
        var guide = screen.transform.Find(PhotoModeBuilder.TwistGuideName)!;
        Assert.NotNull(guide.GetComponent<TwistRotate>());
        // At rest the line is not drawn: it would lie across the middle of the picture.
        var line = guide.Find(PhotoModeBuilder.TwistLineName)!.gameObject;
        Assert.False(line.activeInHierarchy);

        // The fingers differ by (200, 100), so the line rises by about 26.57 degrees, measured
        // from finger 1 to finger 0.
        VirtualInput.TouchDown(0, new Vector2(700f, 460f));
        VirtualInput.TouchDown(1, new Vector2(500f, 360f));
        Runtime.Frame(Step);
        Assert.Equal(MathF.Atan2(100f, 200f) * 180f / MathF.PI, guide.localEulerAngles.Z, 2);
        Assert.True(line.activeInHierarchy);

        VirtualInput.TouchUp(1);
        Runtime.Frame(Step);
        Assert.Equal(MathF.Atan2(100f, 200f) * 180f / MathF.PI, guide.localEulerAngles.Z, 2);
        Assert.False(line.activeInHierarchy);
    }
}
