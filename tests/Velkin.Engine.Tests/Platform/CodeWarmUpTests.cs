namespace Velkin.Engine.Tests.Platform;

public sealed class CodeWarmUpTests
{
    private readonly record struct Key(int section, int slot);

    private readonly record struct Reading(float value, long step);

    private readonly record struct OtherKey(int section, int slot);

    private readonly record struct OtherReading(float value, long step);

    // Collections over value types of this fixture's own, so no other test compiles their code first; the second
    // holder is the same over other types, left to its first calls.
    private sealed class Holder
    {
        public readonly Dictionary<Key, Reading> readings = new();
        public readonly List<(Key key, float weight)> queue = new();
    }

    private sealed class OtherHolder
    {
        public readonly Dictionary<OtherKey, OtherReading> readings = new();
        public readonly List<(OtherKey key, float weight)> queue = new();
    }

    // Generic code over value types is compiled at its first call on the calling thread, even in a compiled-ahead
    // build; what a field holds is compiled ahead, so that first call finds most of it made.
    [Fact]
    public void The_code_of_collections_a_field_holds_over_value_types_is_compiled_before_its_first_call()
    {
        // The records' own members are compiled alike for both holders.
        CodeWarmUp.Compile([typeof(CodeWarmUpTests)]);
        int compiled = CodeWarmUp.CompileFieldInstantiations([typeof(Holder)]);
        Assert.True(compiled > 20, $"only {compiled} methods compiled");

        long warmed = FirstCalls(() =>
        {
            var holder = new Holder();
            holder.readings[new Key(1, 2)] = new Reading(0.5f, 3);
            holder.readings.TryGetValue(new Key(1, 2), out var reading);
            holder.queue.Add((new Key(3, 4), reading.value));
            holder.queue.RemoveAt(0);
        });
        long cold = FirstCalls(() =>
        {
            var holder = new OtherHolder();
            holder.readings[new OtherKey(1, 2)] = new OtherReading(0.5f, 3);
            holder.readings.TryGetValue(new OtherKey(1, 2), out var reading);
            holder.queue.Add((new OtherKey(3, 4), reading.value));
            holder.queue.RemoveAt(0);
        });
        Assert.True(cold >= 10, $"the holder left to its first calls compiled only {cold} methods");
        Assert.True(warmed * 3 <= cold, $"{warmed} methods compiled at the first calls after the warm-up, {cold} without it");
    }

    private readonly record struct Box(float low, float high);

    private readonly record struct Id(ulong value);

    private sealed class WreckHolder
    {
        public readonly List<Box> parts = new();
        public readonly HashSet<Id> claimed = new();
        public readonly Dictionary<Id, string> names = new();
    }

    // Run on a worker as the warm-up runs: the calls the game then makes on its own thread, enumerators included
    // (preparing a list's members leaves its enumerator to its first use), find their code made.
    [Fact]
    public void Collections_a_field_holds_run_once_on_a_worker_leave_the_first_calls_nothing_to_compile()
    {
        CodeWarmUp.Compile([typeof(CodeWarmUpTests)]);
        int ran = 0;
        var worker = new Thread(() => ran = CodeWarmUp.RunFieldCollections([typeof(WreckHolder)]));
        worker.Start();
        worker.Join();
        Assert.Equal(3, ran);
        long compiled = FirstCalls(() =>
        {
            var holder = new WreckHolder();
            holder.parts.Add(new Box(0f, 1f));
            holder.parts[0] = holder.parts[0] with { high = 2f };
            foreach (var part in holder.parts) holder.claimed.Add(new Id((ulong)part.high));
            holder.names[new Id(2)] = "hull";
            foreach (var (id, name) in holder.names) holder.claimed.Remove(id);
            holder.parts.RemoveAt(0);
            holder.parts.Clear();
        });
        Assert.True(compiled <= 2, $"{compiled} methods compiled at the first calls after the run");
    }

    private readonly record struct Part(float mass, int id);

    private readonly record struct OtherPart(float mass, int id);

    private sealed class Bag<T>
    {
        public T[] items = new T[2];

        public void Grow() => Array.Resize(ref items, items.Length * 2);
    }

    // What the game calls over value types from code compiled ahead: a growing array of a library's type, a tuple
    // made and a span over the stack. The second holder is the same over other types, left to its first calls.
    private sealed class CalleeHolder
    {
        public readonly Bag<Part> parts = new();

        public static float Use(Part part)
        {
            var pair = (part, part.mass);
            Span<Part> corners = stackalloc Part[4];
            corners[1] = pair.part;
            return corners[1].mass + pair.mass;
        }
    }

    private sealed class OtherCalleeHolder
    {
        public readonly Bag<OtherPart> parts = new();

        public static float Use(OtherPart part)
        {
            var pair = (part, part.mass);
            Span<OtherPart> corners = stackalloc OtherPart[4];
            corners[1] = pair.part;
            return corners[1].mass + pair.mass;
        }
    }

    [Fact]
    public void The_generic_code_over_value_types_that_methods_call_is_compiled_before_their_first_call()
    {
        CodeWarmUp.Compile([typeof(CodeWarmUpTests)]);
        CodeWarmUp.CompileFieldInstantiations([typeof(CalleeHolder), typeof(OtherCalleeHolder)]);
        int compiled = CalleeWarmUp.CompileCalls([typeof(CalleeHolder)]);
        Assert.True(compiled >= 4, $"only {compiled} callees compiled");

        long warmed = FirstCalls(() =>
        {
            var holder = new CalleeHolder();
            holder.parts.Grow();
            CalleeHolder.Use(new Part(2f, 1));
        });
        long cold = FirstCalls(() =>
        {
            var holder = new OtherCalleeHolder();
            holder.parts.Grow();
            OtherCalleeHolder.Use(new OtherPart(2f, 1));
        });
        // Cold: the array's growth and copy, the tuple's and the span's constructors.
        Assert.True(cold >= 4, $"the holder left to its first calls compiled only {cold} methods");
        Assert.True(warmed <= 1, $"{warmed} methods compiled at the first calls after the warm-up, {cold} without it");
    }

    [Fact]
    public void Generic_methods_are_compiled_only_over_the_arguments_their_constraints_take()
    {
        int compiled = CodeWarmUp.CompileGenericMethods([typeof(Constrained)], [typeof(int), typeof(string)]);
        // Pick<T> where T : struct takes int only; Pair<TA, TB> takes all four pairs.
        Assert.Equal(1 + 4, compiled);
    }

    // The search is found by its runtime-private name: a runtime that renames it would leave the warm-up doing
    // nothing, and the first wide search in play compiling it again.
    [Fact]
    public void The_wide_paths_of_a_backward_text_search_are_found_and_compiled_at_each_vector_width()
    {
        Assert.Equal(3, CodeWarmUp.CompileTextSearches());
    }

    private static long FirstCalls(Action calls)
    {
        // The delegate's own body is compiled at its call: compile it first, so only what it reaches is counted.
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(calls.Method.MethodHandle);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        calls();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private static class Constrained
    {
        public static T Pick<T>(T value) where T : struct => value;

        public static (TA, TB) Pair<TA, TB>(TA a, TB b) => (a, b);
    }
}
