using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Screens;

/// <summary>The run display's pickup line over the road, from the title's drive button: it names the pickup, then goes.</summary>
[Collection("Runtime")]
public sealed class PickupLineRunTests : TitleRunFixture
{
    [Fact]
    public void The_line_a_pickup_shows_fades_out_while_its_ability_still_runs()
    {
        var vehicle = DriveFromTitle(() => GameData.SetPresentCollected());
        Runtime.RunFrames(60, Step);
        var body = vehicle.rBody!;
        var at = body.position + new Vector3(0f, -0.5f, 18f);
        PickupManager.pickups![(int)PickupManager.PickupType.LMGPickup].Spawn(at);
        var abilities = vehicle.abilityManager!;
        Assert.True(StepUntil(() => abilities.IsAbilityActive(Vehicle.Ability.LMG), 120), "the car drove past the machine guns");

        var display = GameScreen.instance!;
        var line = display.pickupText!;
        var group = line.transform.parent!.GetComponent<CanvasGroup>()!;
        Assert.Equal(Translation.Get("game.pickup.lmg"), line.text);
        // Held where it took the guns: driven on unsteered, it leaves the road at the next bend for the roadside's rocks.
        body.isKinematic = true;
        float most = 0f;
        for (int f = 0; f < 90; f++)
        {
            Runtime.Frame(Step);
            most = MathF.Max(most, group.alpha);
        }
        Assert.True(most > 0.95f && line.gameObject.activeInHierarchy, $"the line stood at {most:0.00} at most");

        Runtime.RunFrames(150, Step);
        Assert.True(abilities.IsAbilityActive(Vehicle.Ability.LMG), "the guns ended before the line could fade");
        Assert.Equal(0f, group.alpha);
    }
}
