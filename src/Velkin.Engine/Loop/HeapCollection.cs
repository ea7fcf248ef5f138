namespace Velkin.Engine.Loop;

/// <summary>The full memory collection the game asks for where it has just let go of a lot.</summary>
public static class HeapCollection
{
    /// <summary>
    /// A full collection that runs beside the game on the runtime's background collector, so the frame that asks
    /// for it, which a player is watching, does not stop for the whole heap.
    /// </summary>
    public static void Run() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
}
