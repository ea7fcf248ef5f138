using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>A two-wheeler's fork and swing arm following its wheels: every bike template, and a landing off the jump in a run begun from the title.</summary>
[Collection("Runtime")]
public sealed class BikeSuspensionRunTests : SeededRunFixture
{
    [Fact]
    public void Every_two_wheeler_has_its_fork_on_the_front_wheel_and_its_swing_arm_on_the_rear()
    {
        LoadGameScene();
        foreach (var look in VehicleLookTable.Bikes.Where(l => !l.unicycle))
        {
            var template = VehicleRig.Template(look.prefab).transform;
            var fork = template.Find(BikeBuilder.ForkPath)!.GetComponent<BikeFrontForkSuspensionController>()!;
            Assert.Same(template.Find("Body/Wheels/WheelF")!.GetComponent<Wheel>(), fork.wheel);
            Assert.Same(fork.transform.Find(BikeBuilder.ForkSliderName), fork.wheelMesh);
            Assert.True(fork.upperLimit!.localPosition.Y > fork.lowerLimit!.localPosition.Y, look.prefab);
            var arm = template.Find(BikeBuilder.SwingArmPath)!.GetComponent<BikeSwingArm>()!;
            Assert.Same(template.Find("Body/Wheels/WheelR/" + Wheel.MeshName), arm.wheelAnchor);
            Assert.Same(template.Find("Body/" + BikeBuilder.SwingArmPivotName), arm.linkageTarget);
        }
    }

    [Fact]
    public void Landing_off_the_jump_compresses_the_fork_and_flattens_the_swing_arm()
    {
        var bike = FlipJumpRunTests.DriveFromTitle("v.dirtbike", 2031);
        FlipJumpRunTests.DriveUpToJump(bike);
        var body = bike.transform.Find("Body")!;
        var fork = body.Find("Mesh/Fork")!.GetComponent<BikeFrontForkSuspensionController>()!;
        var arm = body.Find("Mesh/SwingArm")!.GetComponent<BikeSwingArm>()!;
        var rear = arm.wheelAnchor!;
        // How far up its travel the slider sits, 0 full out to 1 fully in, from its place between the limits.
        float Travel() => (fork.wheelMesh!.localPosition.Y - fork.lowerLimit!.localPosition.Y) / (fork.upperLimit!.localPosition.Y - fork.lowerLimit.localPosition.Y);
        float ArmPitch() => body.InverseTransformDirection(arm.transform.forward).Y;
        float airborne = 0f, inAir = float.NaN, armInAir = float.NaN, landing = 0f, armLanding = float.PositiveInfinity, worstArmGap = 0f;
        for (int i = 0; i < 60 * 7 && !bike.crashed; i++)
        {
            Runtime.Frame(Step);
            worstArmGap = MathF.Max(worstArmGap, Vector3.Distance(arm.transform.position, rear.position));
            if (bike.airborne)
            {
                airborne += Step;
                if (airborne > 0.8f && float.IsNaN(inAir)) (inAir, armInAir) = (Travel(), ArmPitch());
            }
            else if (airborne > 0.8f)
            {
                landing = MathF.Max(landing, Travel());
                armLanding = MathF.Min(armLanding, ArmPitch());
            }
        }
        Assert.False(bike.crashed);
        Assert.InRange(inAir, -0.01f, 0.15f);
        Assert.True(landing > 0.6f, $"the fork went in only {landing:F2} of its travel on landing (in the air {inAir:F2})");
        // In the air the rear wheel hangs low and the arm slopes up to its pivot; landing pushes the axle up and the arm flattens.
        Assert.True(armLanding < armInAir - 0.05f, $"the swing arm's slope went from {armInAir:F3} in the air to at least {armLanding:F3} on landing");
        Assert.True(worstArmGap < 0.01f, $"the swing arm left the rear axle by {worstArmGap} m");
    }
}
