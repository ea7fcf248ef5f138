namespace Velkin.Game.Road.Themes;

public sealed partial class FXManager
{
    /// <summary>The pooled effect kinds; the pool of type t sits at t - 1.</summary>
    public enum FXType
    {
        None = 0,
        SmallDustImpact = 1,
        CoinCollect = 2,
        Foliage = 3,
        TreeTrunk = 4,
        Fence = 5,
        Grass = 6,
        Spark = 7,
        WaterSplash = 8,
        Explosion = 9,
        PrizeBurst = 10,
        ArmorBreak = 11,
        SnowballBurst = 12,
    }
}
