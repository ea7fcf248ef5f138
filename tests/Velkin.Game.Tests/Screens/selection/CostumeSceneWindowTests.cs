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

    private static Texture2D Shoot(string name)
    {
        StepUntil(() => Fader.instance is not { isFading: true }, 120);
        Runtime.RunFrames(45, Step);
        return Photograph("costume-" + name);
    }

    private static bool Lit(Color32 c) => c.r + c.g + c.b > 150;

    [WindowFact]
    public void The_costume_scene_shows_the_dressed_doll_of_each_driver_and_the_purchase_dialog()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);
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

        screen.purchaseDialog.popupDialog!.Dismiss();
        Runtime.RunFrames(30, Step);
        var contents = screen.transform.parent!.Find(AllPacksScreen.PackContentsScreenName)!;
        contents.Find("Panel/Overview")!.GetComponent<PackOverviewItem>()!.Show(["v.piggybank", "v.jeep", "v.tank"], "Heavy metal", static () => { });
        contents.Find("Panel/Overview/Root/Price")!.GetComponent<Text>()!.text = "4,99 €";
        screen.allPacksScreen!.GoToPack("pack.demo");
        Shoot("pack-contents");
    }
}
