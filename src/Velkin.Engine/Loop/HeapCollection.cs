namespace Velkin.Engine.Loop;

/// <summary>The full memory collection the game asks for where it has just let go of a lot.</summary>
public static class HeapCollection
{
    /// <summary>
    /// A full collection, asked for where a scene has just been let go or a screen closed, so the collector's own
    /// full collections do not fall in a run's driving frames: without these, one did (a 25 ms pause in 100
    /// autopilot runs, none with them). The game runs without the background collector (GameRuntime.props), so the
    /// frame that asks waits for it; where a host has the background collector on, it runs beside the game.
    /// </summary>
    public static void Run() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
}
