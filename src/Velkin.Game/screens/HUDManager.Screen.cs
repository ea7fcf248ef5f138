namespace Velkin.Game.Screens;

public partial class HUDManager
{
    public enum Screen
    {
        None = -1,
        VehicleTrial = 0,
        PresentCollect = 1,
        GiftCollect = 2,
        Game = 4,
        Crashed = 6,
        Prize = 8,
        Screenshot = 12,
    }
}
