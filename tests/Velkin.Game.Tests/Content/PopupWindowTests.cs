/*
 * Opens the registered popup over the booted game scene in a real window, then judges it by pixels
 * of a screenshot and by the result it returns. The flow is boot, wait for the scene, show,
 * capture, dismiss, with frames stepped between the stages because scene changes and the popup's
 * opening and closing are not relied on to finish within the call.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.Game.UI;
using Velkin.TestKit;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Tests.Content;

[Collection("Window")]
public sealed class PopupWindowTests : AppFixture
{
    public PopupWindowTests(WindowFixture window) => window.Reset(drawsEveryFrame: false);

    [WindowFact]
    public void The_running_game_opens_the_registered_question_popup_over_its_scene_and_closes_it()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        Runtime.RunFrames(10, Step);

        var template = Resources.Load<GameObject>(ContentPaths.PopupDialog);
        Assert.NotNull(template);
        var canvas = SceneParts.OverlayCanvas(null, "PopupCanvas", 100);
        var popup = EngineObject.Instantiate(template, canvas.transform).GetComponent<PopupDialog>()!;
        popup.transform.Find(ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.HeaderText)!.GetComponent<Text>()!.text = "Leave the road?";
        popup.transform.Find(ContentPaths.Popup.Dialog + "/" + ContentPaths.Popup.BodyText)!.GetComponent<Text>()!.text = "Your run ends here.";
        // No answer has come while this is -1; the 0 checked at the end proves that Dismiss called
        // back.
        int result = -1;
        popup.Show(r => result = r);
        Runtime.RunFrames(30, Step);

        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", "popup-in-game.png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());

        // The window is 640×360 and the canvas scales its 1280×720 reference by half: the dialog spans x 160..480, y 95..265.
        Expect(shot, 320, 252, UiPalette.Header.color, "the header band");
        // The y coordinate counts up from the bottom, so the buttons at 121 sit near the dialog's
        // lower edge and the header at 252 near its upper one.
        Expect(shot, 200, 121, UiPalette.Accept.color, "the Yes button");
        Expect(shot, 440, 121, UiPalette.Button.color, "the No button");
        Expect(shot, 175, 180, UiPalette.Panel.color, "the dialog's panel");

        popup.Dismiss();
        Runtime.RunFrames(30, Step);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, result);
    }

    private static void Expect(Texture2D shot, int x, int y, Color expected, string what)
    {
        Color32 got = shot.GetPixel(x, y);
        Color32 want = expected;
        // Takes the largest difference of the three colour channels and ignores alpha. With 200,
        // 100, 50 wanted and 190, 104, 50 found it is 10, within the 16 allowed.
        int diff = Math.Max(Math.Max(Math.Abs(got.r - want.r), Math.Abs(got.g - want.g)), Math.Abs(got.b - want.b));
        Assert.True(diff <= 16, $"{what} at ({x}, {y}): expected {want}, got {got}");
    }
}
