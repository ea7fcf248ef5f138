using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Progression;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.App;

/// <summary>A clean headless runtime with private folders and preferences, and the application's statics forgotten.</summary>
public abstract class AppFixture : IDisposable
{
    public const float Step = 1f / 60f;

    protected AppFixture()
    {
        folder = Directory.CreateTempSubdirectory("velkin-app-").FullName;
        StartAfresh(folder);
    }

    /// <summary>A new headless runtime over <paramref name="data"/>'s saves and preferences, as if the process had just started.</summary>
    protected static void StartAfresh(string data)
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        // The pictures and sounds the build makes are the same for every test: made once a process, not once a test.
        // A test of those caches configures a root of its own, which keeps them there.
        AppFolders.Configure(data, SharedBuildCache);
        PlayerPrefs.Configure(Path.Combine(data, "prefs.json"));
        WorldBuilder.preloadSectionNames = static () => [];
    }

    private static readonly string SharedBuildCache = Path.Combine(ProcessFolders.root, "build-cache");

    protected string folder { get; }

    public virtual void Dispose()
    {
        Runtime.Reset();
        ProcessState.Reset();
        WorldBuilder.preloadSectionNames = static () => [];
        AppFolders.Configure(null);
        PlayerPrefs.Configure(null);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected static bool StepUntil(Func<bool> condition, int maxFrames) => Runtime.RunUntil(condition, maxFrames, Step);
}
