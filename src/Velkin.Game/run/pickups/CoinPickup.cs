using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>A gold coin: adds to the run's coins unless a ghost took it, and bursts into its pooled effect.</summary>
public class CoinPickup : Pickup
{
    public static event Action? onCoinCollected;

    /// <summary>Starts the coin animation at a world position with an amount; set by whoever owns the run display.</summary>
    public static Action<Vector3, int>? spawnBling;

    public override void OnCollected(Collider other)
    {
        int layer = other.gameObject.layer;
        bool counts = true;
        if (layer == vehicleLayer) counts = other.GetComponentInParent<Vehicle>() is not { bGhost: true };
        else if (layer == driverLayer) counts = (other.GetComponentInParent<Driver>() ?? PickupManager.PlayerVehicle()?.myDriver) is not { bGhost: true };
        else if (layer == hamsterLayer) counts = other.GetComponent<HamsterBall>() is not { wasDriverGhost: true };
        // A car driving on while its scene fades out has left its run: a coin taken then would reach the next one.
        if (GameManager.instance is { leaving: true }) counts = false;
        if (counts)
        {
            // After the run's books have closed the record has taken the coin, and nothing else saves before the scene goes.
            if (GameData.AddCollectedCoin()) GameData.Save();
            spawnBling?.Invoke(transform.position, GameData.GetCoinValue());
            onCoinCollected?.Invoke();
        }
        Rigidbody? body = layer == vehicleLayer ? other.transform.root.GetComponent<Vehicle>()?.rBody : other.GetComponent<Rigidbody>();
        if (body is not null && body && FXManager.instance is { } fx && fx)
        {
            var v = body.velocity;
            fx.CreateFX(FXManager.FXType.CoinCollect, transform.position, Quaternion.Identity, new Vector3(v.X * 5f, MathF.Max(v.Y, 5f), v.Z));
        }
        base.OnCollected(other);
    }

    static CoinPickup() => ProcessState.Register(typeof(CoinPickup), ResetStatics);

    private static void ResetStatics()
    {
        onCoinCollected = null;
        spawnBling = null;
    }
}
