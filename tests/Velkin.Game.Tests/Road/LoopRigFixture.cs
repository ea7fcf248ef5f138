using Velkin.Game.Content;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Road;

/// <summary>A vehicle rig booted afresh for each test that drives the loop, with the loop's force and the steering let go after it.</summary>
public abstract class LoopRigFixture : IDisposable
{
    protected readonly ITestOutputHelper output;

    protected LoopRigFixture(ITestOutputHelper output)
    {
        this.output = output;
        VehicleRig.Boot();
        LoopStickingVolume.currentForceMeshIndex = -1;
    }

    public void Dispose()
    {
        InputManager.steeringInputValue = 0f;
        LoopStickingVolume.currentForceMeshIndex = -1;
        VehicleRig.Boot();
    }
}
