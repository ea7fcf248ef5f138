namespace Velkin.Game.Run.Pickups;

public partial class CrashEffect : ContactBehaviour
{
    /// <summary>Effects that change how the thrown driver flies.</summary>
    public enum Effect
    {
        None = 0,
        HamsterBall = 1,
        LowGravity = 2,
        RocketPack = 3,
        BombBoost = 4,
    }
}
