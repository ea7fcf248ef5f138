using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;

namespace Velkin.Game.Content;

/// <summary>
/// Stand-in for the ragdoll driver's run bookkeeping until the driver does it itself: writes the run's
/// distance from the vehicle's body each frame and, once the crashed car has come to rest, asks for the end
/// of the run. A second request from the driver finds the crash screen gone and does nothing.
/// </summary>
public sealed class RunBookkeepingStandIn : Behaviour
{
    /// <summary>Below this speed (units a second) the crashed car counts as resting.</summary>
    public float restSpeed = 1.5f;
    /// <summary>Game seconds the car must rest, or after which the crash is over anyway.</summary>
    public float restTime = 0.5f;
    public const float GiveUpSeconds = 4f;
    public float giveUpTime = GiveUpSeconds;

    private float restingFor;
    private float crashedFor;
    private bool reported;

    protected override void Update()
    {
        if (GameManager.instance is not { } gm || !gm || gm.playerVehicle is not { } vehicle || !vehicle) return;
        var body = vehicle.rBody;
        bool ended = vehicle.crashed || vehicle.cliffed;
        if (GameManager.gameStarted && !ended && body is not null)
            GameData.travelledDistance = MathF.Max(GameData.travelledDistance, body.position.Z - gm.startPos.Z);
        if (!ended || reported) return;
        crashedFor += Time.deltaTime;
        restingFor = body is null || body.velocity.Length() < restSpeed ? restingFor + Time.deltaTime : 0f;
        if (restingFor < restTime && crashedFor < giveUpTime) return;
        if (HUDManager.instance is not { } hud || !hud || hud.currentScreen is not (HUDManager.Screen.Crashed or HUDManager.Screen.Screenshot)) return;
        reported = true;
        hud.ShowDelayedGameOverScreen();
    }
}
