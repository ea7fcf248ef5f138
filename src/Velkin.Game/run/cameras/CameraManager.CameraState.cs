/*
 * Names the states by which CameraManager picks its camera and chase settings.
 */
namespace Velkin.Game.Run.Cameras;

public partial class CameraManager
{
    public enum CameraState
    {
        None = 0,
        Grounded = 1,
        Airborne = 2,
        Crashed = 3,
        CliffZone = 4,
        Replay = 5,
    }
}
