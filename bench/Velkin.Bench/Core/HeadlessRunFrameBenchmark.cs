using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Game;
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Run.Control;

namespace Velkin.Bench.Core;

/// <summary>
/// A frame of the whole game headless (simulation and game logic, no drawing): the title screen over its road
/// loop, and the first seconds of a run launched from it, after the process has booted the game and played a few
/// seconds of each. The memory columns show what the game's own logic allocates a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 20, invocationCount: 15)]
public class HeadlessRunFrameBenchmark
{
    private const float Step = 1f / 60f;
    private string folder = "";

    private void Boot(bool run)
    {
        folder = Directory.CreateTempSubdirectory("velkin-headless-bench-").FullName;
        AppFolders.Configure(folder);
        Runtime.Reset(new HeadlessHost());
        GameLauncher.Boot(new LaunchSettings(false, false));
        for (int i = 0; i < 1200 && SceneManager.GetActiveScene().buildIndex != SceneCatalog.Game; i++) Runtime.Frame(Step);
        if (GameManager.instance is not { } game) throw new InvalidOperationException("the game scene never came");
        Runtime.RunFrames(300);
        if (!run) return;
        HUDManager.instance?.GoToScreen(HUDManager.Screen.Game);
        game.StartGameIntro();
        for (int i = 0; i < 900 && !GameManager.gameStarted; i++) Runtime.Frame(Step);
        if (!GameManager.gameStarted) throw new InvalidOperationException("the run never started");
        Runtime.RunFrames(30);
    }

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => Boot(run: false);

    [GlobalSetup(Target = nameof(RunFrame))]
    public void SetupRun() => Boot(run: true);

    [Benchmark(Baseline = true, Description = "title screen over the road loop, headless")]
    public void TitleFrame() => Runtime.Frame(Step);

    [Benchmark(Description = "run, from the launch on, headless")]
    public void RunFrame() => Runtime.Frame(Step);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// run still going: {GameManager.gameStarted && !GameManager.gameOver}");
        Runtime.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
