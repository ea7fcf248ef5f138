using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;

namespace Velkin.Game.Tests.Run;

/// <summary>The game scene whose random streams a test seeds, and which follow the clock again after it; the pickups' statics are forgotten either side.</summary>
public abstract class SeededRunFixture : WeaponFixture
{
    public override void Dispose()
    {
        RandomStreams.Seed(null);
        base.Dispose();
    }

    /// <summary>
    /// The game scene with its road seeded, a run started as a player starts one (the title's drive button, then the
    /// intro), the coin present already collected so the game-over screen follows the crash screen.
    /// </summary>
    protected static Vehicle StartFromTitle(int seed)
    {
        RandomStreams.Seed(seed);
        LoadGameScene();
        GameData.SetPresentCollected();
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Start, 10), "no title screen");
        PressDrive(60 * 20);
        return GameManager.instance!.playerVehicle!;
    }
}
