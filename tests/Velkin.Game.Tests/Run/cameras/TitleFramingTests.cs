using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Run;

/// <summary>The title screen at 1280 x 720 frames every catalogue vehicle, chosen as a player chooses it, as it frames the default car.</summary>
[Collection("Runtime")]
public sealed class TitleFramingTests : RunFixture
{
    // The bottom of the tagline under the title, in pixels from the top of a 720-high screen.
    private const float TaglineBottom = 240f;

    /// <summary>Chooses the vehicle in the selection, uses it and returns to the title; gives the vehicle's screen rectangle (top and height, from the top).</summary>
    private static (float top, float height) ChooseAndFrame(int index)
    {
        HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.VehicleButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.VehicleSelect && EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 200));
        var screen = EngineObject.FindObjectOfType<VehicleScreen>()!;
        screen.GoToVehicle(index);
        Runtime.RunFrames(2, Step);
        screen.transform.Find(VehicleScreen.UsePath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game && GameManager.instance is { playerVehicle: { } v } && v, 200));
        Runtime.RunFrames(20, Step);
        var vehicle = GameManager.instance!.playerVehicle!;
        var fx = vehicle.transform.Find("Body/FX");
        var camera = Camera.main!;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && (fx is null || !r.transform.IsChildOf(fx))))
        {
            var (min, max) = (r.bounds.min, r.bounds.max);
            for (int c = 0; c < 8; c++)
            {
                var p = camera.WorldToScreenPoint(new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z));
                if (p.Z <= camera.nearClipPlane) return (float.NegativeInfinity, float.PositiveInfinity);
                float y = Screen.height - p.Y;
                top = MathF.Min(top, y);
                bottom = MathF.Max(bottom, y);
            }
        }
        return (top, bottom - top);
    }

    /// <summary>
    /// Every vehicle's top stays below the tagline, and its height on the screen is within a factor of two of the default
    /// car's: no large vehicle fills the screen under the buttons, none shrinks to a speck.
    /// </summary>
    [Fact]
    public void Every_catalogue_vehicle_is_framed_below_the_tagline_at_about_the_default_cars_size()
    {
        LoadGameScene(() =>
        {
            for (int i = 0; i < VehicleInfoSet.instance!.data.Length; i++) GameData.SetVehicleUnlocked(i);
        });
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        var (_, car) = ChooseAndFrame(0);
        var wrong = new List<string>();
        for (int i = 0; i < VehicleInfoSet.instance!.data.Length; i++)
        {
            var (top, height) = ChooseAndFrame(i);
            if (top < TaglineBottom || height > car * 2f || height < car / 2f)
                wrong.Add($"{VehicleInfoSet.Get(i)!.id} top {top:0} px, {height / car:0.00} x the car's height");
        }
        Assert.True(wrong.Count == 0, $"the default car is {car:0} px high; framed wrongly: " + string.Join(", ", wrong));
    }
}
