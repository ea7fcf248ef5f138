namespace Velkin.Game.Run.Pickups;

public partial class PickupManager
{
    /// <summary>Pickup kinds; a kind's value is its index in the per-kind tables and in the pickup pool.</summary>
    public enum PickupType
    {
        CoinPickup = 0,
        CrashEffectPickup = 1,
        ArmorPickup = 2,
        ShieldPickup = 3,
        LMGPickup = 4,
        LauncherPickup = 5,
        HourglassPickup = 6,
    }
}
