/*
 * Photographs the costume scene and its dialogs, and measures on the drawn picture whether the
 * doll can be seen. Both tests boot the game scene, reach the costume scene by a different way in,
 * and wait until CostumeScreen is out of its transition before they touch it. The first goes
 * through Shoot and counts Lit pixels in a box at the middle of the picture. The second takes no
 * pictures: it projects the doll's parts to window rectangles, compares them with those of the
 * panels, and gathers faults so that one run reports them together.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Costume selection and the purchase dialog photographed in a 1280×720 window.</summary>
[Collection("Window")]
public sealed class CostumeSceneWindowTests : GameWindowFixture
{
    public CostumeSceneWindowTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>
    /// Waits up to 120 frames for a running fade to end, then 45 more for the picture to settle.
    /// The outcome of the wait isn't checked, so a fade that never ends shows up only in the
    /// photograph.
    /// </summary>
    private static Texture2D Shoot(string name)
    {
        StepUntil(() => Fader.instance is not { isFading: true }, 120);
        Runtime.RunFrames(45, Step);
        return Photograph("costume-" + name);
    }

    /// <summary>
    /// Sums the channels, so the limit is an average of 50 in each: (50, 50, 50) gives 150 and
    /// isn't lit, (51, 50, 50) gives 151 and is.
    /// </summary>
    private static bool Lit(Color32 c) => c.r + c.g + c.b > 150;

    [WindowFact]
    public void The_costume_scene_shows_the_dressed_doll_of_each_driver_and_the_purchase_dialog()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        // The record is set before the scene loads, because the screen opens on the current driver
        // at the costume that driver wears.
        GameData.SetCostumeUnlocked(CostumeInfoSet.GetIndex("qz.brob.pirate"));
        GameData.SetCostume(0, CostumeInfoSet.GetIndex("qz.brob.pirate"));
        GameData.SetDriver(0);
        GameManager.instance!.LoadCostumeSelectionScene(false);
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.CostumeSelect, 120), "the costume scene never opened");
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        Assert.True(StepUntil(() => !screen.inTransition, 120));

        var male = Shoot("male");
        // The doll stands in the middle of the picture, between the arrows, lit against the dark backdrop.
        Assert.True(Share(male, 560, 260, 720, 520, Lit) > 0.15f, "no lit doll in the middle of the picture");

        // The index runs over the whole catalogue, so this leaves driver 0's list and brings up
        // the other doll without a call to SetCategory.
        screen.GoToCostume(CostumeInfoSet.GetIndex("qz.zeela.astronaut"));
        var female = Shoot("female");
        Assert.True(screen.driverDolls[1]!.activeSelf);
        Assert.True(Share(female, 560, 260, 720, 520, Lit) > 0.15f, "no lit doll in the middle of the picture");
        foreach (string theme in new[] { "default", "pirate" })
        {
            screen.GoToCostume(CostumeInfoSet.GetIndex("qz.zeela." + theme));
            Assert.True(Share(Shoot("female-" + theme), 560, 260, 720, 520, Lit) > 0.15f, "no lit doll in the middle of the picture");
        }

        GameData.AddPresentCoins(250);
        screen.purchaseDialog!.Show(true, true, 100, "2,99 €", CostumeInfoSet.Get(screen.currentCostume)!.label, null);
        Shoot("purchase-dialog");

        // The dialog is dismissed and given 30 frames to go, or it would stand in the pack
        // picture.
        screen.purchaseDialog.popupDialog!.Dismiss();
        Runtime.RunFrames(30, Step);
        var contents = screen.transform.parent!.Find(AllPacksScreen.PackContentsScreenName)!;
        contents.Find("Panel/Overview")!.GetComponent<PackOverviewItem>()!.Show(["v.piggybank", "v.jeep", "v.tank"], "Heavy metal", static () => { });
        contents.Find("Panel/Overview/Root/Price")!.GetComponent<Text>()!.text = "4,99 €";
        screen.allPacksScreen!.GoToPack("pack.demo");
        Shoot("pack-contents");
    }

    /// <summary>
    /// Opened from the title's costume button, every costume of the catalogue, worn by its driver's doll through the
    /// costume's display move, stands inside the window clear of the title, the tabs, the arrows, its name and the
    /// notes, and tall enough to make out: wide and square.
    /// </summary>
    [WindowFact]
    public void Every_costume_stands_clear_of_the_title_tabs_arrows_and_name()
    {
        BootToGameScene();
        Runtime.RunFrames(20, Step);
        Velkin.Game.Screens.HUDManager.instance!.GetScreenObject(Velkin.Game.Screens.HUDManager.Screen.Start)!.transform
            .Find(Velkin.Game.Screens.StartScreen.MainPath + "/" + Velkin.Game.Screens.StartScreen.CostumeButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.CostumeSelect && EngineObject.FindObjectOfType<CostumeScreen>() is { inTransition: false }, 600));
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var faults = new List<string>();
        // A wide and a squarer window, 16:9 and 4:3, since the panels and the camera's view shift
        // with the shape.
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            Runtime.RunFrames(20, Step);
            for (int index = 0; index < CostumeInfoSet.instance!.data.Length; index++)
            {
                screen.GoToCostume(index);
                Runtime.RunFrames(2, Step);
                var camera = Camera.main!;
                // Taken again after each change of costume, because the name and the notes shown
                // differ from one to the next.
                var panels = Panels(canvas, width);
                var doll = screen.driverDolls.First(d => d is not null && d.activeSelf)!;
                var parts = DrawnParts(doll.transform);
                string name = CostumeInfoSet.Get(index)!.label + " " + index;
                float tallest = 0f;
                // Through the move it makes as it comes on.
                for (int moment = 0; moment < 4; moment++)
                {
                    // Starts inside out, with its minimum at the largest float and its maximum at
                    // the smallest, so the first part's rectangle replaces all four sides and
                    // later ones only widen it.
                    var whole = Rect.MinMaxRect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                    foreach (var (part, corners) in parts)
                    {
                        // The parts are listed once per costume but projected at each moment,
                        // because the display move carries them across the window.
                        var (r, _) = Drawn(camera, part, corners);
                        whole = Rect.MinMaxRect(MathF.Min(whole.xMin, r.xMin), MathF.Min(whole.yMin, r.yMin), MathF.Max(whole.xMax, r.xMax), MathF.Max(whole.yMax, r.yMax));
                        foreach (var (panel, box) in panels)
                            if (Overlap(r, box)) faults.Add($"{width}x{height} {name}: {part.name} {r} under {panel} {box}");
                    }
                    tallest = MathF.Max(tallest, whole.height);
                    if (whole.xMin < 0f || whole.yMin < 0f || whole.xMax > width || whole.yMax > height) faults.Add($"{width}x{height} {name}: {whole} leaves the window");
                    // With the 2 frames run after the change, the four looks fall at frames 2, 17,
                    // 32 and 47.
                    Runtime.RunFrames(15, Step);
                }
                // Judged on the tallest of the four moments, so a crouch within the move is no
                // fault: 216 px are needed at 720 and 230.4 at 768.
                if (tallest < 0.3f * height) faults.Add($"{width}x{height} {name}: {tallest:0} px tall");
            }
        }
        // Put back before the assertion, which may throw and would otherwise leave the window at
        // 1024×768.
        Resize(1280, 720);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
