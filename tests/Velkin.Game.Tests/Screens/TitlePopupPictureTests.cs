/*
 * Boots the game through its launcher, waits for the title to show the special cars' card, taps it
 * and measures how well the popup's picture stands out from the disc behind it. Each stage is
 * awaited with a limit on its steps, since the scene, the card and the picture appear some time
 * after the call that leads to them.
 */
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Content.Screens;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.Screens;

/// <summary>The popup a tap on the title's built-in notification opens, booted as the game starts, headless.</summary>
[Collection("Runtime")]
public sealed class TitlePopupPictureTests : AppFixture
{
    [Fact]
    public void The_special_cars_popup_shows_its_white_picture_on_a_disc_it_stands_out_from()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
        NotificationStub? card = null;
        // The condition also keeps the card it finds for the tap below. While the notification
        // area is still null the search yields null and the wait goes on.
        Assert.True(StepUntil(() => (card = title.notificationArea?.stubsShown.FirstOrDefault(s => s.notification?.id == VelkinGlobal.CodedNotificationId)) is not null, 600),
            "the title never showed the special cars' card");
        card!.stubButton!.onClick.Invoke();
        var popup = title.notificationPopup!;
        // The popup being active is not enough: its picture must be enabled too before its colour
        // is read.
        Assert.True(StepUntil(() => popup.gameObject.activeSelf && popup.sdfImage!.enabled, 120), "the tap opened no popup with its picture");

        var picture = popup.sdfImage!.color;
        var disc = popup.imageFrame!.Find(NotificationPopupBuilder.DiscName)!.GetComponent<Graphic>()!.color;
        float ratio = Contrast(picture, disc);
        Assert.True(ratio >= 3f, $"the picture ({picture}) on its disc ({disc}) has a contrast of {ratio:F2}");
    }

    /// <summary>The contrast ratio of two colours' relative luminances, the lighter over the darker.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Each channel is turned from sRGB to linear light before weighting; alpha is ignored.
        // White on black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
