/*
 * Checks the riding animation on the catalogue's bikes by measuring bones against anchors, without
 * a picture. Mount builds a bike or its ghost, gives it its catalogue entry, seats a rider and
 * freezes the body. The tests then write the two blend values, sideways position and airborne, to
 * the animator before each frame and read the bones after it. One test looks for the largest gap
 * between limbs and anchors over the whole blend; the other compares the torso's roll and the
 * hips' height between held poses.
 */
using Velkin.Game.Content;
using Velkin.Game.Content.Drivers;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class RidingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the runtime is booted before and again after
    /// every one, and no vehicle or setting carries over to the next.
    /// </summary>
    public RidingTests() => DriverRig.Boot();

    public void Dispose() => DriverRig.Boot();

    /// <summary>
    /// In metres: a hand or foot may be up to 3 cm off its anchor.
    /// </summary>
    private const float Tolerance = 0.03f;

    /// <summary>
    /// Each bike in the look table is paired with both drivers, so a new bike there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string, int> Riders()
    {
        var data = new TheoryData<string, int>();
        foreach (var look in VehicleLookTable.Bikes)
            foreach (int driver in new[] { 0, 1 })
                data.Add(look.prefab, driver);
        return data;
    }

    /// <summary>
    /// Gives -1 when no entry names the prefab, which Mount turns into a readable failure.
    /// </summary>
    private static int CatalogueIndex(string prefab) =>
        Array.FindIndex(VehicleInfoSet.instance!.data, v => v.prefabName == prefab);

    // The bike, or the ghost that races it, with its catalogue entry (and so its riding animation) and a seated rider.
    private static Vehicle Mount(string prefab, int driver, bool ghost)
    {
        int id = CatalogueIndex(prefab);
        Assert.True(id >= 0, prefab + " is not in the catalogue");
        var info = VehicleInfoSet.Get(id)!;
        var vehicle = ghost ? VehicleRig.Spawn(info.prefabNameGhost, seated: false) : VehicleRig.Spawn(prefab, seated: false);
        // The vehicle is spawned without a rider so that its entry is in place before the rider is
        // seated; the riding animation depends on that entry.
        vehicle.vehicleInfo = info;
        vehicle.SetDriverIndex(driver);
        if (ghost) ReplaySceneHooks.PrepareGhostVehicle(vehicle, id);
        vehicle.rBody!.isKinematic = true;
        return vehicle;
    }

    /// <summary>
    /// Position runs from -1, left, to 1, right; airborne from -1, on the ground, to 1, in the air.
    /// Besides the corners there are points between them, such as (0.7, -0.3), where blended poses
    /// could pull a limb off its anchor though each pure pose fits.
    /// </summary>
    private static readonly (float position, float airborne)[] Blend =
        [(0f, -1f), (-1f, -1f), (1f, -1f), (-0.4f, -1f), (0.7f, -0.3f), (0f, 1f), (-1f, 1f), (1f, 1f), (0.5f, 0.2f)];

    [Theory]
    [MemberData(nameof(Riders))]
    public void Hands_stay_on_the_grips_and_feet_on_the_footrests_all_over_the_riding_blend_also_on_the_ghost(string prefab, int driverIndex)
    {
        foreach (bool ghost in new[] { false, true })
        {
            var vehicle = Mount(prefab, driverIndex, ghost);
            var driver = vehicle.myDriver!;
            // The rider needs some frames in the seat before the animator and the fit are checked.
            VehicleRig.Run(0.1f);
            Assert.True(driver.myAnimator is { enabled: true, runtimeAnimatorController: not null }, $"{prefab} gives its rider no riding animation");
            Assert.True(driver.riding is { enabled: true }, "the riding fit is off");
            var animator = driver.myAnimator!;
            var bars = vehicle.steeringWheelRoot!;
            var rests = driver.riding!;
            var pairs = new[]
            {
                (driver.leftHand!, bars.Find(Vehicle.LeftHandAnchorName)!), (driver.rightHand!, bars.Find(Vehicle.RightHandAnchorName)!),
                (driver.transform.Find(Driver.LegPaths[2])!, rests.leftFootrest!), (driver.transform.Find(Driver.LegPaths[5])!, rests.rightFootrest!),
            };
            // Only the largest gap is kept, with the limb and blend point where it came, so one
            // failure message names the worst case of the whole sweep.
            float worst = 0f;
            string where = "";
            foreach (var (position, airborne) in Blend)
            {
                // Long enough for the loop to come round, so every phase of the bob and the pedals is met.
                for (int frame = 0; frame < 40; frame++)
                {
                    animator.SetFloat(RidingAnimation.RiderPosition, position);
                    animator.SetFloat(RidingAnimation.Airborne, airborne);
                    Runtime.Frame(VehicleRig.Frame);
                    // Measured after every frame, the first ones after a change of blend point
                    // included, so the limbs must hold during the change as well.
                    foreach (var (limb, anchor) in pairs)
                    {
                        float gap = Vector3.Distance(limb.position, anchor.position);
                        if (gap > worst) (worst, where) = (gap, $"{limb.name} at ({position}, {airborne})");
                    }
                }
            }
            Assert.True(worst < Tolerance, $"{(ghost ? "the ghost of " : "")}{prefab}: {where} is {worst * 100f:0.0} cm off its anchor");
            // The bike goes before its ghost is mounted on the second pass.
            EngineObject.DestroyImmediate(vehicle.gameObject);
        }
    }

    /// <summary>
    /// The arcsine of the up vector's x part, in degrees: 0 is upright, 0.5 gives 30 degrees
    /// towards +x, and a lean towards -x is negative. It is measured against the world, which works
    /// because the frozen bike doesn't turn.
    /// </summary>
    private static float Roll(Transform t) => MathF.Asin(Math.Clamp(Vector3.Dot(t.up, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_rider_hangs_into_the_turn_and_stands_up_in_the_air()
    {
        var vehicle = Mount("Vehicle_Dirtbike", 0, ghost: false);
        var driver = vehicle.myDriver!;
        var animator = driver.myAnimator!;
        var torso = driver.mainBody!.transform;
        var pelvis = driver.pelvis!.transform;
        VehicleRig.Run(0.1f);
        (float roll, float hips) Hold(float position, float airborne)
        {
            // Fifteen frames let the pose settle; only the last one is measured.
            for (int frame = 0; frame < 15; frame++)
            {
                animator.SetFloat(RidingAnimation.RiderPosition, position);
                animator.SetFloat(RidingAnimation.Airborne, airborne);
                Runtime.Frame(VehicleRig.Frame);
            }
            return (Roll(torso), pelvis.position.Y);
        }
        var cruise = Hold(0f, -1f);
        var left = Hold(-1f, -1f);
        var right = Hold(1f, -1f);
        var air = Hold(0f, 1f);
        // Up towards -x is a lean to the left.
        Assert.True(left.roll < -10f && right.roll > 10f, $"turning the rider rolls {left.roll:0} and {right.roll:0} degrees");
        Assert.True(MathF.Abs(cruise.roll) < 4f, $"cruising the rider rolls {cruise.roll:0} degrees");
        // The rise is taken against the cruising pose, so it doesn't depend on the bike's seat
        // height.
        Assert.True(air.hips - cruise.hips > 0.06f, $"in the air the hips rise {(air.hips - cruise.hips) * 100f:0} cm");
    }
}
