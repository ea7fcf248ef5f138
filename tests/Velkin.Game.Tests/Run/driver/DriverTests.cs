/*
 * Tests the driver as a physical body and as a wearer of costumes, on small rigs instead of a
 * whole run. The crash test lays a road and a block, seats a driver, launches the car and samples
 * joints and limbs each frame until the driver rests, then compares the recorded distances with
 * the bodies' positions. The costume test builds both drivers from their templates and checks that
 * the parts a costume relies on are there. DriverRig.Boot runs before and after each test, because
 * the runtime and GameData are shared.
 */
using Velkin.Game.Core;
using Velkin.Game.Run.Drivers;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class DriverTests : IDisposable
{
    public DriverTests() => DriverRig.Boot();

    public void Dispose() => DriverRig.Boot();

    /// <summary>A kerb-high block across the road: the car stops at it, its driver flies on over it.</summary>
    private static void Barrier(float z)
    {
        // The block is 1 m high and centred at 0.5 m, so it stands on the road. Its 60 m of width
        // keep the car from passing beside it.
        var go = new GameObject("Barrier") { layer = Velkin.Game.Content.GameLayers.Ground };
        go.transform.position = new Vector3(0f, 0.5f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 1f);
    }

    [Fact]
    public void A_crash_at_cruise_speed_throws_the_driver_who_holds_together_above_the_road_rests_once_and_is_measured()
    {
        // The road is far longer than the throw, so the driver lands and comes to rest on it and
        // does not drop off its end.
        VehicleRig.Road(3000f);
        Barrier(40f);
        var vehicle = DriverRig.Seated("Vehicle_Sedan");
        var driver = vehicle.myDriver!;
        Assert.NotNull(driver.mainBody);
        // Lets the car settle on its wheels before it is launched.
        VehicleRig.Run(0.2f);
        VehicleRig.Launch(vehicle);
        int rests = 0;
        Driver.OnBecameRestedForGhost = () => rests++;
        // Notes where each joint sits on its parent before the crash. The local position is later
        // read in the connected body's space, so this relies on that body being the limb's parent.
        var joints = driver.GetComponentsInChildren<CharacterJoint>(true)
            .Select(j => (child: j.transform, parent: j.connectedBody!.transform, at: j.transform.localPosition)).ToArray();
        float worstGap = 0f, lowest = float.MaxValue, seconds = 0f;
        VehicleRig.Run(25f, () =>
        {
            // Measuring ends once the stars appear, which marks the driver as rested. The run goes
            // on to 25 s, so a second rest would still be counted.
            if (driver.starsCreated) return;
            seconds += VehicleRig.Frame;
            foreach (var (child, parent, at) in joints)
                worstGap = MathF.Max(worstGap, Vector3.Distance(child.position, parent.TransformPoint(at)));
            foreach (var limb in driver.limbs) lowest = MathF.Min(lowest, limb.position.Y);
        });
        // Figures from one run: rest 12 s after the crash, joints open at most 0.42 m at the landing, thrown 417 m.
        Assert.True(vehicle.crashed);
        Assert.True(driver.ejected && driver.ejectedWithVector);
        Assert.Null(driver.transform.parent);
        Assert.True(driver.starsCreated, $"never rested: torso at {driver.mainBody!.velocity.Length()} m/s");
        Assert.Equal(1, rests);
        Assert.True(worstGap < 0.6f, $"a joint opened by {worstGap} m");
        Assert.True(lowest > -0.2f, $"a limb went through the road to {lowest}");
        Assert.True(GameData.thrownDistance > 50f && GameData.thrownHeight > 2f, $"thrown only {GameData.thrownDistance} m, {GameData.thrownHeight} m high");
        // The run measures the torso as shown, which may sit a few centimetres short of its simulated pose.
        Assert.InRange(GameData.thrownDistance - (driver.mainBody!.position.Z - driver.ejectedPos.Z), -0.1f, 0.1f);
        Assert.InRange(GameData.travelledDistance - (driver.mainBody.position.Z - driver.startPos.Z), -0.1f, 0.1f);
    }

    [Fact]
    public void Both_rigs_wear_every_costume_and_the_ghost()
    {
        var set = CostumeInfoSet.instance!;
        Assert.Equal(64, set.data.Length);
        foreach (int index in new[] { 0, 1 })
        {
            var template = Resources.Load<GameObject>(DriverInfoSet.instance!.data[index].prefab)!;
            var rig = EngineObject.Instantiate(template);
            var driver = rig.GetComponent<Driver>()!;
            // Costumes are fitted mesh by mesh, so each rig must have the same fifteen slots.
            Assert.Equal(15, driver.dollMeshes.Length);
            Assert.All(Driver.LegPaths.Append(Driver.TorsoPath), p => Assert.NotNull(rig.transform.Find(p)));
            Assert.All(Driver.FaceNames, f => Assert.NotNull(driver.driversHead!.transform.Find(f)));
            foreach (var costume in set.data.Where(c => c.driver == index))
            {
                var look = costume.LoadPrefab();
                Assert.True(look is not null, costume.id + " has no mesh template");
                // A costume template must have as many meshes as the rig has slots. Inactive ones
                // are counted too.
                Assert.Equal(driver.dollMeshes.Length, look!.GetComponentsInChildren<MeshFilter>(true).Length);
            }
            // The ghost flag is set before ApplyCostume, which reads it to choose the look.
            driver.bGhost = true;
            driver.ApplyCostume();
            Assert.Equal("Pelvis", driver.dollMeshes[0].sharedMesh!.name);
        }
    }
}
