using Velkin.Game.Core;
using Velkin.Game.Progression;
using Type = Velkin.Game.Online.Messages.BannerSystem.BannerType;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Screens;

/// <summary>
/// The banners the game-over screen offers under its prize or ghost banner: ways to earn coins, ways to
/// spend them, and promotions of the game's other corners. Each id names its object in the banner holder,
/// its texts ("banners." + lower-case id + ".title" and ".text") and its remote switch-off key.
/// </summary>
public static class EndOfRunBanners
{
    public const string CoinRun = "CoinRun";
    public const string FreePresent = "FreePresent";
    public const string Garage = "Garage";
    public const string Wardrobe = "Wardrobe";
    public const string Settings = "Settings";
    public const string PhotoMode = "PhotoMode";
    public const string Leaderboard = "Leaderboard";
    public const string RateUs = "RateUs";

    /// <summary>Every banner id with its group, in the order they are added.</summary>
    public static readonly IReadOnlyList<(string id, Type type)> All =
    [
        (CoinRun, Type.Earn), (FreePresent, Type.Earn),
        (Garage, Type.Spend), (Wardrobe, Type.Spend),
        (Settings, Type.Promo), (PhotoMode, Type.Promo), (Leaderboard, Type.Promo), (RateUs, Type.Promo),
    ];

    public static string TitleKey(string id) => "banners." + id.ToLowerInvariant() + ".title";

    public static string TextKey(string id) => "banners." + id.ToLowerInvariant() + ".text";

    /// <summary>Adds every banner to the screen's banner system with what its click does on this screen.</summary>
    public static void Register(GameOverScreen screen, BannerSystem system)
    {
        foreach (var (id, type) in All) system.AddBanner(type, id, Clicked(id, Action(screen, id)), Eligibility(id));
    }

    private static Action Clicked(string id, Action? action) => () =>
    {
        Analytics.GameOverBanner(id, true);
        action?.Invoke();
    };

    /// <summary>
    /// What a click does. The photo-mode and rating banners only say something: photo mode opens from a run,
    /// and a desktop build has no store page to rate on.
    /// </summary>
    private static Action? Action(GameOverScreen screen, string id) => id switch
    {
        CoinRun => () => screen.Restart(true),
        FreePresent => () => Open(HUDManager.Screen.PresentCollect),
        Garage => screen.OpenVehicles,
        Wardrobe => screen.OpenCostumes,
        Settings => () => Open(HUDManager.Screen.Settings),
        Leaderboard => screen.ShowLeaderboardsButton,
        _ => () => ScreenChild.Sound(AudioManager.SoundType.UI_Select),
    };

    private static Func<BannerSystem.Banner, bool>? Eligibility(string id) => id switch
    {
        // Offered only while a present waits and the scene can show it.
        FreePresent => static _ => GameData.TimeToNextPresent() <= TimeSpan.Zero && HasScreen(HUDManager.Screen.PresentCollect),
        _ => null,
    };

    private static bool HasScreen(HUDManager.Screen screen) => HUDManager.instance is { } hud && hud && hud.GetScreenObject(screen) is not null;

    private static void Open(HUDManager.Screen target)
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        HUDManager.instance?.GoToScreen(target);
    }
}
