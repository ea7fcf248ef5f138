namespace Velkin.Engine.Loop;

/// <summary>The memory collections the game asks for where it has just let go of a lot, or where nobody watches.</summary>
public static class HeapCollection
{
    /// <summary>
    /// A full collection, asked for where a scene has just been let go or a screen closed, so the collector's own
    /// full collections do not fall in a run's driving frames: without these, one did (a 25 ms pause in 100
    /// autopilot runs, none with them). The game runs without the background collector (GameRuntime.props), so the
    /// frame that asks waits for it; where a host has the background collector on, it runs beside the game.
    /// </summary>
    public static void Run() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>
    /// A collection of the two young generations only, asked for in a frame nobody watches move (the picture faded
    /// to black): the first generation's budget then starts there, and what the start's workers and the title left
    /// in it is promoted or freed there, not in the first collection the next frames' allocation would bring. The old
    /// generation is not walked, so it costs what the young generations hold alive.
    /// </summary>
    public static void Young() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
}
