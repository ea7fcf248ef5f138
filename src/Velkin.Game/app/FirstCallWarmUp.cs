using Velkin.Game.Base;

namespace Velkin.Game.App;

/// <summary>
/// Compiles the run's code on a worker from the title on, and runs the physics library's contact code through on the
/// splash, so the first smash of a prop, the first explosion, crash effect or pickup of a run does not compile its path
/// in the frame that takes it; and takes the runtime's late activation stub onto a thread of its own. Once a process:
/// the code stays.
/// </summary>
public static class FirstCallWarmUp
{
    private static WorkerJob<int>? job;

    // Compiled code outlives every reset, so the job that compiled it does too.
    static FirstCallWarmUp() => ProcessState.Register(typeof(FirstCallWarmUp), () => { });

    /// <summary>The work started by the first <see cref="Start"/> (on the main thread); null before it. Its result is how many methods it compiled.</summary>
    public static WorkerJob<int>? started => Volatile.Read(ref job);

    /// <summary>Whether the throwaway physics world has run in this process.</summary>
    public static bool physicsRan { get; private set; }

    /// <summary>
    /// Runs the throwaway physics world, once a process, on the calling thread: the physics library numbers bodies
    /// and shapes for the whole process, so it runs at one fixed point of the start (the splash's, before any of the
    /// game's bodies), and every start's bodies are numbered alike and a seed plays the same.
    /// </summary>
    public static void RunPhysics()
    {
        if (physicsRan) return;
        physicsRan = true;
        PhysicsWarmUp.Run();
    }

    public static void Start()
    {
        if (Volatile.Read(ref job) is not null) return;
        ActivationWarmUp.Start();
        // The game's own code and the engine's, with the physics library's.
        var types = CodeWarmUp.TypesIn(typeof(FirstCallWarmUp).Assembly, "Velkin.Game").Concat(CodeWarmUp.EngineTypes());
        Volatile.Write(ref job, WorkerPool.Run(() =>
        {
            var list = types.ToList();
            // First, as it is quick: a screen or effect first shown in play otherwise reflects over its behaviours' steps in that frame.
            StepWarmUp.Learn(list);
            CodeWarmUp.RunMaths(0.3f);
            CodeWarmUp.CompileTextSearches();
            return CodeWarmUp.Compile(list) + CodeWarmUp.CompileFieldInstantiations(list) + PhysicsWarmUp.CompileMeshContacts() + CalleeWarmUp.CompileCalls(list)
                + CodeWarmUp.RunFieldCollections(list);
        }));
    }
}
