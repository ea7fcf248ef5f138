using Velkin.Game.Screens;
using Velkin.Game.UI;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// Keeps the controls along a canvas's top edge clear of a display cutout: the canvas carries the margin
/// component and each control a margin element that moves it down by the top inset.
/// </summary>
internal static class ScreenMargins
{
    /// <summary>The game scene's controls at the top edge, by their path under the canvas.</summary>
    public static IEnumerable<string> GameSceneTopEdge()
    {
        string start = HUDManager.screenNames[(int)HUDManager.Screen.Start] + "/" + StartScreen.MainPath + "/";
        string run = HUDManager.screenNames[(int)HUDManager.Screen.Game] + "/";
        string over = HUDManager.screenNames[(int)HUDManager.Screen.GameOver] + "/";
        string overlay = RunOverlayBuilder.Name + "/";
        return
        [
            start + StartScreen.SettingsButtonPath, start + StartScreen.AutoRecordButtonPath, start + "Title", start + "Tagline", start + StartScreen.NotificationAreaPath,
            run + GameScreen.PausePath, run + GameScreen.RootPath + "/" + GameScreen.ArmorDisplayPath,
            over + GameOverScreen.SettingsPath, over + GameOverScreen.HomePath, over + GameOverScreen.ReplayButtonPath, over + "Title",
            overlay + CommonScreen.CoinRootPath, overlay + CommonScreen.DistancePath, overlay + CommonScreen.DriverDistancePath,
        ];
    }

    /// <summary>Marks the controls at <paramref name="paths"/> and puts the margin component on the canvas, which finds them.</summary>
    public static DeviceMargin Add(Canvas canvas, IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (canvas.transform.Find(path) is not { } control)
            {
                Debug.LogWarning($"ScreenMargins: no \"{path}\" under {canvas.name}; it is not kept clear of a cutout");
                continue;
            }
            control.gameObject.AddComponent<DeviceMarginElement>().listener.constraints = DeviceMargin.Edge.Top;
        }
        return canvas.gameObject.AddComponent<DeviceMargin>();
    }
}
