using Velkin.Engine;

namespace Velkin;

public static class Program
{
    public static int Main(string[] args)
    {
        // A fault no code caught ends the process; it leaves its line in the log first, where the runtime's own
        // report may be lost with a window's output.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportFatal(e.ExceptionObject);
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Velkin: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        // One copy per data folder: a later start on the same folder gives the running copy its link, or only learns
        // that it runs, and ends, so two copies never write one save.
        string? channelPath = SingleInstanceChannel.DefaultPath(AppFolders.FilesDirFor(options.dataDir));
        var answer = channelPath is null
            ? new ChannelAnswer(ChannelOutcome.First)
            : SingleInstanceChannel.Start(channelPath, options.link, Game.App.LinkIntents.Arrive, SingleInstanceChannel.DefaultPatience);
        using var channel = answer.channel;
        if (answer.anotherCopyRuns) return SecondStart(answer);

        // Opening a window with no display would crash inside the window library.
        if (!options.headless && WindowHost.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Velkin: no window can be opened: {noDisplay}; run with --headless to play without one");
            return 1;
        }

        // A log-out, a service manager or a closed terminal quits as the quit dialog does, saving first.
        using var stops = new StopSignals();
        int faults = 0;
        Debug.exceptionReported += (_, _) => faults++;
        AppFolders.Configure(options.dataDir);
        if (options.seed is int seed) Velkin.Engine.Maths.Random.InitState(seed);
        // A fixed seed fixes the game's own streams too (road, props, traffic, pickups), so a run repeats.
        Game.Base.RandomStreams.Seed(options.seed);
        var launch = new Game.App.LaunchSettings(options.television, options.simulateCutout);
        Game.App.LinkIntents.Launch(options.link);
        // After the runtime's reset, which forgets every subscriber.
        void WatchScenes()
        {
            if (options.logScenes) SceneManager.sceneLoaded += (scene, _) => Console.WriteLine($"scene {scene.buildIndex} {scene.name}");
            if (options.drive) DriveHarness.Start();
        }

        if (options.headless)
        {
            Runtime.Reset(new HeadlessHost());
            WatchScenes();
            Game.GameLauncher.Boot(launch);
            int frame = 0;
            while (!Application.quitRequested && (options.frames is not int n || frame < n))
            {
                Runtime.Frame(1f / 60f);
                frame++;
            }
            Runtime.Shutdown();
        }
        else
        {
            using var host = new WindowHost(1280, 720, Application.productName);
            bool shotOk = options.screenshot is null;
            host.screenshotWritten += (_, ok) => shotOk = ok;
            Runtime.Reset(host);
            // The interface path is compiled now, while the window opens, not in the first frames of a screen.
            Canvas.WarmUp();
            WatchScenes();
            Game.GameLauncher.Boot(launch);
            int frame = 0;
            host.Run(() =>
            {
                frame++;
                if (options.screenshot is { } path && options.frames is int total && frame == total) host.CaptureScreenshot(path);
                return options.frames is not int limit || frame <= limit;
            });
            if (options.screenshot is { } p && options.frames is null) Console.Error.WriteLine($"Velkin: --screenshot {p} needs --frames");
            if (!shotOk) { Console.Error.WriteLine("Velkin: the screenshot could not be written"); return 1; }
        }

        // A start the game itself stopped (a resource it cannot run without) says why on its own.
        if (Application.exitCode != 0) return Application.exitCode;
        // Under automation a caught fault is a failure, so CI sees it, and so is a save that was lost.
        int code = options.frames is not null && faults > 0 ? 1 : 0;
        return options.frames is not null || options.headless ? SaveCheck.ExitCode(code) : code;
    }

    private static void ReportFatal(object fault)
    {
        var thread = Thread.CurrentThread;
        Console.Error.WriteLine($"Velkin: ended by a fault nothing caught, on thread {thread.ManagedThreadId} {thread.Name ?? "(unnamed)"}: {fault}");
        Console.Error.Flush();
    }

    private static int SecondStart(ChannelAnswer answer)
    {
        switch (answer.outcome)
        {
            case ChannelOutcome.LinkTaken:
                Console.Error.WriteLine("Velkin: the running game opens the link");
                return 0;
            case ChannelOutcome.LinkRefused:
                Console.Error.WriteLine($"Velkin: the running game refused the link: {answer.reason}");
                return 1;
            case ChannelOutcome.AlreadyRunning:
                Console.Error.WriteLine("Velkin: the game is already running; this start ends");
                return 1;
            case ChannelOutcome.NoAnswer:
                Console.Error.WriteLine($"Velkin: the game is already running but does not answer ({answer.reason}); this start ends");
                return 1;
            default:
                Console.Error.WriteLine($"Velkin: the game's channel is not this user's ({answer.reason}); this start ends");
                return 1;
        }
    }
}
