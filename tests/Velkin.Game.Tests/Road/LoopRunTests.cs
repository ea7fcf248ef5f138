using Velkin.Game.Content.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Road;

/// <summary>The loop met in a run begun from the title, by the light shapes that ride it on their runners and the unicycle.</summary>
[Collection("Runtime")]
public sealed class LoopRunTests : SeededRunFixture
{
    // Pressed onto their thin bottoms by several times their weight, these sank through the deck on the climb.
    [Theory]
    [InlineData("v.gokart")]
    [InlineData("v.lawnmower")]
    [InlineData("v.quad")]
    [InlineData("v.shoppingcart")]
    [InlineData("v.sofa")]
    // It once scrubbed its speed away swinging about its path and reached the loop too slow for the top.
    [InlineData("v.unicycle")]
    public void A_vehicle_held_on_the_road_by_keys_rides_over_the_laid_loops_top_and_out(string id)
    {
        var vehicle = FlipJumpRunTests.DriveFromTitle(id, 2031);
        EngineObject.FindObjectOfType<InputManager>()!.enabled = false;
        var loop = FlipJumpRunTests.DriveUpTo(vehicle, "Loop");
        var at = loop.transform.position;
        var path = LoopDrive.Path().Select(f => f with { centre = f.centre + at }).ToArray();
        var body = vehicle.rBody!;
        bool Steered(Func<bool> until)
        {
            InputManager.steeringInputValue = LoopDrive.Steer(vehicle, path, keys: true);
            return vehicle.crashed || until();
        }
        try
        {
            Assert.True(StepUntil(() => Steered(() => body.transform.up.Y < -0.95f), 60 * 10) && !vehicle.crashed,
                $"{id} never rode over the top: at {body.position}, crashed {vehicle.crashed}");
            Assert.True(body.position.Y > at.Y + LoopTrack.height - 3f, $"{id} was upside down below the top, at {body.position}");
            Assert.True(StepUntil(() => Steered(() => body.position.Z > at.Z + LoopTrack.exitZ + LoopTrack.WallLead), 60 * 6) && !vehicle.crashed,
                $"{id} did not ride out of the loop: at {body.position}, crashed {vehicle.crashed}");
        }
        finally
        {
            InputManager.steeringInputValue = 0f;
        }
    }
}
