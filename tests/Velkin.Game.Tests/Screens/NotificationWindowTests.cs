using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.TestKit;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Tests.Screens;

/// <summary>The title screen's notifications and the popup a tap opens, photographed in a 1280×720 window.</summary>
[Collection("Window")]
public sealed class NotificationWindowTests : GameWindowFixture
{
    public NotificationWindowTests(WindowFixture window) : base(window) { }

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
        Assert.True(StepUntil(() => title.notificationArea is { } a && a.stubsShown.Count == 2 && a.stubsShown.All(s => s.currentImage is { enabled: true }), 600), "the two stubs never showed their icons");
        var area = title.notificationArea!;
        Runtime.RunFrames(30, Step);

        var shot = Photograph("title-notifications");
        var texts = area.stubsShown.Select(s => s.message!.text + " / " + s.tapMessage!.text).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.All(texts, t => Assert.DoesNotContain("t9n:", t, StringComparison.Ordinal));
        // The icon discs: light circles at the left end of each card (sampled beside the icon, where the disc stands).
        foreach (var (stub, which) in area.stubsShown.Zip(new[] { "first", "second" }))
        {
            var corners = new Vector3[4];
            ((RectTransform)stub.transform.Find(NotificationStub.RootPath + "/IconDisc")!).GetWorldCorners(corners);
            float w = corners[2].X - corners[0].X, cy = (corners[0].Y + corners[2].Y) / 2f;
            int x0 = (int)(corners[0].X + w * 0.125f), x1 = (int)(corners[0].X + w * 0.21f);
            Assert.True(Share(shot, x0, (int)cy - 6, x1, (int)cy + 6, Light) > 0.6f, $"no icon disc on the {which} card");
        }

        var popup = title.notificationPopup!;
        VirtualInput.drivesWindow = true;
        try
        {
            // The mouse: a click on the second card opens its popup, Escape closes it.
            SelectionInput.Click(area.stubsShown[1].stubButton!.GetComponent<RectTransform>()!);
            Assert.True(StepUntil(() => popup.gameObject.activeSelf && popup.sdfImage!.enabled, 120), "a click on the card opened no popup");
            Runtime.RunFrames(20, Step);
            var popupShot = Photograph("title-notification-popup");
            // The panel is one flat colour down its left margin, whatever stands behind it.
            var panel = (Color32)Velkin.Game.Content.Kit.UiPalette.Panel.color;
            Assert.True(Share(popupShot, 258, 170, 290, 550, c => Math.Abs(c.r - panel.r) <= 1 && Math.Abs(c.g - panel.g) <= 1 && Math.Abs(c.b - panel.b) <= 1) > 0.98f,
                "the screen shows through the popup's panel");
            Assert.Equal(Translation.Get("common.christmas"), popup.headerText!.text);
            Tap(KeyCode.Escape);
            Assert.True(StepUntil(() => !popup.gameObject.activeSelf, 60), "Escape left the popup open");
            Assert.False(title.reallyQuitDialog!.gameObject.activeSelf, "Escape on the popup also asked to quit");

            // The keyboard: its first presses wake the selection on the drive button; then right to the costumes,
            // up to the nearest card and the one above it, and Enter taps it.
            var events = EventSystem.current!;
            for (int i = 0; i < 3 && events.currentSelectedGameObject != title.costumeButton!.gameObject; i++) Tap(KeyCode.RightArrow);
            Assert.Same(title.costumeButton!.gameObject, events.currentSelectedGameObject);
            Tap(KeyCode.UpArrow);
            Assert.Same(area.stubsShown[1].stubButton!.gameObject, events.currentSelectedGameObject);
            Tap(KeyCode.UpArrow);
            Assert.Same(area.stubsShown[0].stubButton!.gameObject, events.currentSelectedGameObject);
            Tap(KeyCode.Return);
            Assert.True(StepUntil(() => popup.gameObject.activeSelf, 60), "Enter on the card opened no popup");
            Assert.Equal(Translation.Get("specialcarsviacoins.title"), popup.headerText!.text);
            Tap(KeyCode.Escape);
            Assert.True(StepUntil(() => !popup.gameObject.activeSelf, 60), "Escape left the popup open");

            // A controller: the same way with its stick and its first button.
            VirtualInput.SetJoystickNames(PadName);
            for (int i = 0; i < 4 && events.currentSelectedGameObject != title.costumeButton.gameObject; i++) Push(1f, 0f);
            Assert.Same(title.costumeButton.gameObject, events.currentSelectedGameObject);
            Push(0f, -1f);
            Push(0f, -1f);
            Assert.Same(area.stubsShown[0].stubButton!.gameObject, events.currentSelectedGameObject);
            Tap(KeyCode.JoystickButton0);
            Assert.True(StepUntil(() => popup.gameObject.activeSelf, 60), "the controller's button on the card opened no popup");
        }
        finally
        {
            VirtualInput.ReleaseAll();
            VirtualInput.drivesWindow = false;
        }
    }

    private const string PadName = "Xbox Wireless Controller";

    /// <summary>The controller's left stick pushed one way and let go.</summary>
    private static void Push(float x, float y)
    {
        VirtualInput.SetJoystickAxis(1, 0, x);
        VirtualInput.SetJoystickAxis(1, 1, y);
        Runtime.RunFrames(4, Step);
        VirtualInput.SetJoystickAxis(1, 0, 0f);
        VirtualInput.SetJoystickAxis(1, 1, 0f);
        Runtime.RunFrames(4, Step);
    }

    /// <summary>A short press, held long enough for the arrow axes to rise (and too short to repeat).</summary>
    private static void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.RunFrames(6, Step);
        VirtualInput.ReleaseKey(key);
        Runtime.RunFrames(6, Step);
    }
}
