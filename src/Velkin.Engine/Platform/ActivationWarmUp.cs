using System.Runtime;

namespace Velkin.Engine.Platform;

/// <summary>
/// Takes the runtime's one late compile of activation onto a worker. Cloning a template activates each of its
/// component types; once the runtime has moved its activation code to its optimised tier (on its own thread, at a
/// moment it picks), the next type never activated before makes it build a marshalling stub, and a template first
/// cloned in play then built it in a driving frame. This thread activates fresh throwaway types, often through the
/// start and seldom after, until one of them built that stub here, or until <see cref="Limit"/> has passed. Where
/// another thread meets a new type first, that thread builds it and the warm-up only runs out its time.
/// </summary>
public static class ActivationWarmUp
{
    // Between two throwaway activations: short through the start, when the runtime mostly tiers up and play meets
    // most new types (a road section dressed over several frames clones new types in each of them, and at 20 ms
    // one in several sessions met one in the gap), then longer, as each activation keeps a type for the process.
    private const int StartPollMs = 5, LaterPollMs = 250, StartMs = 60_000;

    /// <summary>The runtime tiers up within seconds of a quiet moment; past this the thread gives up.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    private static int started;
    private static volatile bool done;

    // Each closed form is a type of its own, so each activation is of a type never activated before; over reference
    // types they share one compiled constructor.
    private sealed class Probe<TFirst, TSecond>;

    /// <summary>Starts the thread, once a process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        new Thread(() => Run(Limit)) { IsBackground = true, Name = "activation warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>Activates throwaway types on the calling thread until the stub is built on it or <paramref name="limit"/> passes; whether it was.</summary>
    public static bool Run(TimeSpan limit)
    {
        var arguments = typeof(ActivationWarmUp).Assembly.GetTypes()
            .Where(t => !t.IsValueType && !t.ContainsGenericParameters && !(t.IsAbstract && t.IsSealed) && !t.IsByRefLike)
            .ToArray();
        long start = Environment.TickCount64, end = start + (long)limit.TotalMilliseconds;
        int n = arguments.Length;
        for (long i = 0; i < (long)n * n && Environment.TickCount64 < end && !done; i++)
        {
            var probe = typeof(Probe<,>).MakeGenericType(arguments[i % n], arguments[i / n]);
            long before = JitInfo.GetCompiledMethodCount(currentThread: true);
            Activator.CreateInstance(probe);
            // The first activation compiles the throwaway constructor; a later one compiles only the stub.
            if (i > 0 && JitInfo.GetCompiledMethodCount(currentThread: true) > before) done = true;
            else Thread.Sleep(Environment.TickCount64 - start < StartMs ? StartPollMs : LaterPollMs);
        }
        return done;
    }
}
