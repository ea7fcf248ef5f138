using Velkin.Game.Road.Themes;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The game scene whose random streams a test seeds; the fixture's reset sets them following the clock again after it.</summary>
public abstract class SeededRunFixture : WeaponFixture
{
    /// <summary>The road theme a player picks on the title, kept as their preference and in force for the next scene.</summary>
    protected static void UseTheme(int theme)
    {
        ThemeInfo.SetThemePreference(theme);
        ThemeInfo.SetTheme(theme);
    }

    /// <summary>Whether <paramref name="o"/> is the template named <paramref name="template"/> or a copy of it ("(Clone)" after the name).</summary>
    protected static bool IsCopyOf(EngineObject o, string template) =>
        o.name.StartsWith(template, StringComparison.Ordinal) && o.name.Length <= template.Length + "(Clone)".Length;

    /// <summary>
    /// The game scene with its road seeded, a run started as a player starts one (the title's drive button, then the
    /// intro), the coin present already collected so the game-over screen follows the crash screen.
    /// </summary>
    /// <param name="vehicle">The catalogue index of the vehicle chosen before the scene loads; the default vehicle when null.</param>
    protected static Vehicle StartFromTitle(int seed, int? vehicle = null)
    {
        RandomStreams.Seed(seed);
        if (vehicle is { } chosen)
            LoadGameScene(() =>
            {
                GameData.SetVehicleUnlocked(chosen);
                GameData.SetVehicle(chosen);
            });
        else LoadGameScene();
        GameData.SetPresentCollected();
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 10), "no title screen");
        PressDrive(60 * 20);
        return GameManager.instance!.playerVehicle!;
    }
}
