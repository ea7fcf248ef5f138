using Velkin.Game;
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;

namespace Velkin.Bench.Rendering;

/// <summary>
/// The game booted in a 1280×720 window over a folder of its own, on its title or in a run launched from it, and
/// uncapped, so a frame takes what it costs; <see cref="Dispose"/> closes the window and removes the folder. The theme
/// is the first one unless VELKIN_BENCH_THEME names another by its index.
/// </summary>
internal sealed class GameWindowSession : IDisposable
{
    public const float Step = 1f / 60f;
    private readonly WindowHost host;
    private readonly string folder;

    public GameWindowSession(string title, bool run)
    {
        folder = Directory.CreateTempSubdirectory("velkin-window-bench-").FullName;
        AppFolders.Configure(folder);
        host = new WindowHost(1280, 720, title, resizable: false);
        Runtime.Reset(host);
        Canvas.WarmUp();
        // A theme of its own, as the title's theme menu would keep it (VELKIN_BENCH_THEME=2 for the snow road).
        if (int.TryParse(Environment.GetEnvironmentVariable("VELKIN_BENCH_THEME"), out int theme))
        {
            ThemeInfo.SetThemePreference(theme);
            PlayerPrefs.Save();
        }
        GameLauncher.Boot(new LaunchSettings(false, false));
        for (int i = 0; i < 1200 && SceneManager.GetActiveScene().buildIndex != SceneCatalog.Game; i++) Runtime.Frame(Step);
        if (GameManager.instance is not { } game) throw new InvalidOperationException("the game scene never came");
        Runtime.RunFrames(60, Step);
        if (run)
        {
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Game);
            game.StartGameIntro();
            for (int i = 0; i < 900 && !GameManager.gameStarted; i++) Runtime.Frame(Step);
            if (!GameManager.gameStarted) throw new InvalidOperationException("the run never started");
        }
        Console.WriteLine($"// theme {ThemeInfo.currentIndex}");
        // The game holds 60 frames a second; uncapped, a frame takes what it costs.
        Application.targetFrameRate = -1;
    }

    public void Dispose()
    {
        host.Close();
        Runtime.Reset();
        AppFolders.Configure(null);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
