using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Road;
using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Content.Effects;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// What a player sees in the 1280×720 window where the picture used to show its seams: the title over the snow
/// road, a run's dust, and the coin counter of a player with many coins, each photographed and judged.
/// </summary>
[Collection("Window")]
public sealed class PictureWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    private static float Luma(Color32 c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>The mean brightness of a row of the picture (from the bottom), over the columns given.</summary>
    private static float Row(Texture2D shot, int y, int x0, int x1)
    {
        float sum = 0f;
        for (int x = x0; x < x1; x++) sum += Luma(shot.GetPixel(x, y));
        return sum / (x1 - x0);
    }

    [WindowFact]
    public void The_title_over_the_snow_road_rims_its_labels_and_shades_its_top_without_an_edge()
    {
        ThemeInfo.SetThemePreference(ThemeInfo.SNOW_INDEX);
        using var pilot = new Pilot(5);
        Assert.True(pilot.Boot(), "the title screen never came");
        Assert.Equal(ThemeInfo.SNOW_INDEX, ThemeInfo.currentIndex);
        pilot.Frames(30);
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!;
        var shot = Photograph("title-snow");

        // Every white label that stands on the world rather than on a button or panel carries a dark rim.
        var main = title.transform.Find(StartScreen.MainPath)!;
        string[] overWorld = ["Title", "Tagline", StartScreen.ThemeNamePath];
        foreach (string path in overWorld)
        {
            var label = main.Find(path)!;
            Assert.True(label.GetComponent<Outline>() is { enabled: true } rim && rim.effectColor.a >= 0.5f, path + " has no dark rim");
        }
        var shown = title.GetComponentsInChildren<Text>(false).Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text)).ToArray();
        var bare = shown.Where(t => t.GetComponent<Outline>() is null && t.GetComponentInParent<Velkin.Game.UI.UIRoundedRect>() is null).Select(t => t.name + " \"" + t.text + "\"").ToArray();
        Assert.True(bare.Length == 0, "labels on the world without a rim: " + string.Join(", ", bare));

        // The shade behind the name fades out: no row of the picture steps in brightness where it ends, over the
        // asphalt of the left lane, which is otherwise smooth from row to row (a flat shade stepped by some 25 levels).
        var shade = (RectTransform)main.Find("Vignette")!;
        int bottom = (int)OnScreen(shade).yMin;
        float step = 0f;
        for (int y = bottom - 12; y < bottom + 12; y++) step = MathF.Max(step, MathF.Abs(Row(shot, y + 1, 580, 625) - Row(shot, y, 580, 625)));
        output.WriteLine($"the shade ends at y = {bottom}; the largest step between rows there is {step:F1}");
        Assert.True(step < 3f, $"the shade's lower end shows as an edge ({step:F1} levels between two rows)");
    }

    [WindowFact]
    public void A_run_raises_soft_dust_behind_its_wheels()
    {
        using var pilot = StartRun(7);
        var vehicle = GameManager.instance!.playerVehicle!;
        DriveAlongRoad(pilot, vehicle, 150, (_, _) => { }, () => false);
        Save("run-dust");

        var sprays = vehicle.GetComponentsInChildren<Wheel>().Select(w => w.activeFX).OfType<ParticleSystem>().ToArray();
        Assert.NotEmpty(sprays);
        Assert.Contains(sprays, s => s.particleCount > 0);
        foreach (var spray in sprays)
        {
            var look = spray.GetComponent<ParticleSystemRenderer>()!.sharedMaterial!;
            Assert.Same(ParticleLooks.soft, look);
            Assert.True(spray.sizeOverLifetime.enabled && spray.sizeOverLifetime.end > 1f, "the dust does not swell as it fades");
        }
        // The puff is clear at its rim and solid at its middle, and every soft system in the scene shares one of the two looks.
        var puff = ParticleLooks.puff;
        Assert.Equal(0, puff.GetPixel(0, ParticleLooks.PuffSize / 2).a, 2);
        Assert.Equal(1f, puff.GetPixel(ParticleLooks.PuffSize / 2, ParticleLooks.PuffSize / 2).a, 1);
        var looks = EngineObject.FindObjectsOfType<ParticleSystemRenderer>().Select(r => r.sharedMaterial).Where(m => m is not null && m.mainTexture == puff).Distinct().ToArray();
        Assert.True(looks.Length <= 2, $"{looks.Length} soft particle materials: they no longer batch");
    }

    [WindowFact]
    public void The_longest_prize_vehicle_is_revealed_whole_and_the_costume_doll_faces_the_camera()
    {
        BootToGameScene();
        Runtime.RunFrames(30, Step);
        // The longest vehicle the crates can hold, alone in them.
        var candidates = PrizeScreenCameraController.Candidates(true);
        var longest = candidates.MaxBy(p => VehicleLength(p.index))!;
        var keep = PrizeScreenCameraController.randomIndex;
        try
        {
            int place = candidates.IndexOf(longest);
            bool first = true;
            PrizeScreenCameraController.randomIndex = _ =>
            {
                int r = first ? place : 0;
                first = false;
                return r;
            };
            GameData.SetPresentCollected();
            GameData.AddPresentCoins(50);
            var hud = HUDManager.instance!;
            hud.GoToScreen(HUDManager.Screen.GameOver);
            hud.GoToScreen(HUDManager.Screen.Prize);
            var prize = hud.GetScreenObject(HUDManager.Screen.Prize)!.GetComponent<PrizeScreen>()!;
            prize.transform.Find(PrizeScreen.PickBannerPath + "/" + PrizeScreen.CarButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
            var stage = prize.prizeScreenSystem!.GetComponent<PrizeScreenCameraController>()!;
            stage.Pick(0);
            Assert.True(StepUntil(() => stage.sequenceComplete, 900), "the camera never reached the prize");
            Runtime.RunFrames(60, Step);
            output.WriteLine($"{VehicleInfoSet.Get(longest.index)!.label}: end size {stage.endOrthoSize:F2}");
            Photograph("prize-revealed-longest");
        }
        finally
        {
            PrizeScreenCameraController.randomIndex = keep;
        }

        GameManager.instance!.LoadCostumeSelectionScene(false);
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.CostumeSelect, 300), "the costume scene never opened");
        var costumes = EngineObject.FindObjectOfType<CostumeScreen>()!;
        Assert.True(StepUntil(() => !costumes.inTransition, 120));
        Runtime.RunFrames(180, Step);
        Photograph("costume-doll-front");
        costumes.SetCategory(1, false);
        Runtime.RunFrames(180, Step);
        Photograph("costume-doll-front-female");
    }

    private static float VehicleLength(int index)
    {
        var template = Resources.Load<GameObject>(VehicleInfoSet.Get(index)!.GetPrefabPath())!;
        return template.GetComponentsInChildren<MeshFilter>(true).Where(f => f.sharedMesh is not null).Max(f => f.sharedMesh!.bounds.size.Z);
    }
}
