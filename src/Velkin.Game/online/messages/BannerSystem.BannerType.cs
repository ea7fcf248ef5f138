namespace Velkin.Game.Online.Messages;

public sealed partial class BannerSystem
{
    /// <summary>The group a banner rotates in.</summary>
    public enum BannerType
    {
        Earn = 0,
        Spend = 1,
        Promo = 2,
    }
}
