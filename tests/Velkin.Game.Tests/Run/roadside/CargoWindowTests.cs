using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.TestKit;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>A loaded pickup crashing in the game scene, seen in a window: its cargo and the broken props' pieces on the road.</summary>
[Collection("Window")]
public sealed class CargoWindowTests(WindowFixture window) : SeededWindowFixture(window)
{
    private static Vehicle StartRunIn(string prefab)
    {
        SceneCatalog.RegisterAll();
        GameData.Load();
        int index = Array.FindIndex(VehicleInfoSet.instance!.data, v => v.prefabName == prefab);
        Assert.True(index >= 0, prefab);
        GameData.SetVehicleUnlocked(index);
        GameData.SetVehicle(index);
        GameManager.ConfigureNextScene(true);
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        Runtime.Frame(Step);
        RemoveIntroCutscene();
        manager.StartGameIntro();
        Runtime.Frame(Step);
        return manager.playerVehicle!;
    }

    // Loose bodies on the debris layer that belong neither to a vehicle nor to the pool.
    private static Rigidbody[] Strays() =>
        [.. EngineObject.FindObjectsOfType<Rigidbody>().Where(static b => b.gameObject.layer == GameLayers.Debris
            && b.GetComponentInParent<Vehicle>() is null && b.GetComponentInParent<DebrisPool>() is null)];

    [WindowFact]
    public void A_loaded_pickup_crashing_through_crates_into_a_wall_spills_its_cargo_among_the_planks()
    {
        var vehicle = StartRunIn("Vehicle_Pickup");
        Assert.True(StepUntil(() => vehicle.rBody!.velocity.Length() > 15f, 300));
        var p = vehicle.rBody!.position;
        var ahead = new Vector3(p.X, 0f, p.Z + 30f);
        var stack = DestructibleTests.Prop(HazardTemplates.CrateStackName, ahead);
        Block(ahead + new Vector3(0f, 1.5f, 8f), new Vector3(8f, 3f, 1f));
        var cargo = vehicle.GetComponentInChildren<PropEjector>(true)!.propRBs.Select(static b => b!).ToArray();
        Assert.True(StepUntil(() => vehicle.crashed, 240), "the pickup never crashed");
        Assert.False(stack.activeSelf);
        Runtime.RunFrames(6, Step);
        var at = vehicle.rBody.position;
        Look(at + new Vector3(-6f, 3.5f, -8f), at + new Vector3(0f, 0.8f, 1f));
        Runtime.Frame(Step);
        Save("cargo-crash-moment");
        GameSeconds(4f);
        at = cargo.Aggregate(Vector3.Zero, static (s, b) => s + b.position) / cargo.Length;
        Look(at + new Vector3(-6f, 3.5f, -8f), at);
        Runtime.Frame(Step);
        var shot = Save("cargo-crash-rest");
        Assert.All(cargo, b => Assert.True(b.transform.parent is null && b.velocity.Length() < 0.5f, $"{b.name} at {b.position} moving {b.velocity}"));
        // The wooden crates and the pieces of the stack lie in view.
        Assert.True(shot.Count(static c => c.r > 120 && c.g > 70 && c.g < 150 && c.b < 90) > 200, "no crates or planks in view");

        // The next run's scene starts clean: the thrown cargo went with the old one.
        Assert.Equal(cargo.Length, Strays().Length);
        StartRunIn("Vehicle_Pickup");
        Assert.Empty(Strays());
    }
}
