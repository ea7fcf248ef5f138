using Velkin.Game.Base;

namespace Velkin.Game.App;

/// <summary>
/// Compiles the run's code on a worker from the title on, so the first smash of a prop, the first explosion, crash
/// effect or pickup of a run does not compile its path in the frame that takes it. Once a process: the code stays.
/// </summary>
public static class FirstCallWarmUp
{
    private static WorkerJob<int>? job;

    // Compiled code outlives every reset, so the job that compiled it does too.
    static FirstCallWarmUp() => ProcessState.Register(typeof(FirstCallWarmUp), () => { });

    /// <summary>The work started by the first <see cref="Start"/> (on the main thread); null before it. Its result is how many methods it compiled.</summary>
    public static WorkerJob<int>? started => Volatile.Read(ref job);

    public static void Start()
    {
        if (Volatile.Read(ref job) is not null) return;
        // The game's own code and the engine's, with the physics library's.
        var types = CodeWarmUp.TypesIn(typeof(FirstCallWarmUp).Assembly, "Velkin.Game").Concat(CodeWarmUp.EngineTypes());
        Volatile.Write(ref job, WorkerPool.Run(() =>
        {
            int compiled = CodeWarmUp.Compile(types);
            PhysicsWarmUp.Run();
            return compiled;
        }));
    }
}
