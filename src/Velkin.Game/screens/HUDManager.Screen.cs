namespace Velkin.Game.Screens;

public partial class HUDManager
{
    /// <summary>The screens of the game scene; each value indexes <see cref="screenNames"/>.</summary>
    public enum Screen
    {
        None = -1,
        VehicleTrial = 0,
        PresentCollect = 1,
        GiftCollect = 2,
        Start = 3,
        Game = 4,
        Pause = 5,
        Crashed = 6,
        GameOver = 7,
        Prize = 8,
        Settings = 9,
        Credits = 10,
        Tarvex = 11,
        Screenshot = 12,
        PlayGames = 13,
    }
}
