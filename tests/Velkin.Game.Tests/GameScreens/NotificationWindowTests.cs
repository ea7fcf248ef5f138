/*
 * Boots the game in a real window and follows a notification from being added to the popup its tap
 * opens. The test adds one notification, waits until the title screen shows two stubs with their
 * icons, then photographs the window and samples its pixels. It then invokes the second stub's
 * button, which runs the notification's own tap action, and waits for the popup. The order
 * matters: the photograph and the tap both rely on stubs that are already complete.
 */
using Velkin.Game.App;
using Velkin.Game.Core;
using Velkin.Game.Online;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.GameScreens;

/// <summary>The title screen's notifications and the popup a tap opens, photographed in a 1280×720 window.</summary>
[Collection("Window")]
public sealed class NotificationWindowTests : GameWindowFixture
{
    public NotificationWindowTests(WindowFixture window) : base(window) { }

    /// <summary>
    /// All three channels must exceed 200, so the icon's tint, about (255, 102, 94), does not count
    /// as light.
    /// </summary>
    private static bool Light(Color32 c) => c.r > 200 && c.g > 200 && c.b > 200;

    [WindowFact]
    public void Two_notifications_stand_at_the_right_of_the_title_screen_and_a_tap_opens_their_popup()
    {
        BootToGameScene();
        var tint = new Color(1f, 0.4f, 94f / 255f, 1f);
        TarvexMessages.AddNotification(new TarvexMessages.Notification
        {
            id = "gifts", title = "t9n:common.christmas", sub = "t9n:notification.expand", persist = true,
            icon = new TarvexMessages.ImageInfo("res:Common/NotificationIcons/Gift", true, tint),
            onTap = () => TarvexMessages.ShowPopup(new TarvexMessages.Popup
            {
                head = "t9n:common.christmas", body = "t9n:common.christmasGiftsMsg",
                icon = new TarvexMessages.ImageInfo("res:Common/NotificationIcons/Gift", true, tint),
            }),
        });
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
        // Two stubs alone are not enough: each must also have its image enabled, or the photograph
        // could be taken before the icons appear.
        Assert.True(StepUntil(() => title.notificationArea is { } a && a.stubsShown.Count == 2 && a.stubsShown.All(s => s.currentImage is { enabled: true }), 600), "the two stubs never showed their icons");
        var area = title.notificationArea!;
        Runtime.RunFrames(30, Step);

        var shot = Photograph("title-notifications");
        var texts = area.stubsShown.Select(s => s.message!.text + " / " + s.tapMessage!.text).ToArray();
        Assert.Equal(2, texts.Length);
        // A text that still holds "t9n:" shows its key instead of the translation.
        Assert.All(texts, t => Assert.DoesNotContain("t9n:", t, StringComparison.Ordinal));
        // The icon discs: light circles at the left end of each card (sampled beside the icon).
        Assert.True(Share(shot, 837, 436, 845, 448, Light) > 0.6f, "no icon disc on the first card");
        // The same patch as for the first card with both y bounds 92 smaller, so moving or
        // resizing the cards means changing these numbers.
        Assert.True(Share(shot, 837, 344, 845, 356, Light) > 0.6f, "no icon disc on the second card");

        // Index 1 has to be the gifts notification, because the header compared at the end is the
        // head that its onTap passes.
        area.stubsShown[1].stubButton!.onClick.Invoke();
        Assert.True(StepUntil(() => title.notificationPopup is { } p && p.gameObject.activeSelf && p.sdfImage!.enabled, 120), "the tap opened no popup");
        Runtime.RunFrames(20, Step);
        Photograph("title-notification-popup");
        Assert.Equal(Translation.Get("common.christmas"), title.notificationPopup!.headerText!.text);
    }
}
