using System.Runtime;
using System.Runtime.CompilerServices;

namespace Velkin.Engine.Tests.Platform;

public sealed class ActivationWarmUpTests
{
    private sealed class NeverActivated;

    private sealed class AlsoNeverActivated;

    // Once the warm-up has run, the first activation of a new type elsewhere (the cloner meeting a template's
    // component type in play) compiles nothing: alone, the warm-up thread builds the runtime's activation stub within
    // a few seconds; among other tests one of them may build it first.
    [Fact]
    public void After_the_warm_up_a_type_activated_for_the_first_time_compiles_nothing_on_its_thread()
    {
        var warm = new Thread(() => ActivationWarmUp.Run(TimeSpan.FromSeconds(10)));
        warm.Start();
        warm.Join();

        long compiled = -1;
        var play = new Thread(() =>
        {
            // The types' own constructors compiled first, so only the activation path is counted.
            RuntimeHelpers.PrepareMethod(typeof(NeverActivated).GetConstructor(Type.EmptyTypes)!.MethodHandle);
            RuntimeHelpers.PrepareMethod(typeof(AlsoNeverActivated).GetConstructor(Type.EmptyTypes)!.MethodHandle);
            Activator.CreateInstance(typeof(NeverActivated));
            long before = JitInfo.GetCompiledMethodCount(currentThread: true);
            Activator.CreateInstance(typeof(AlsoNeverActivated));
            compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        });
        play.Start();
        play.Join();
        Assert.Equal(0, compiled);
    }
}
