using System.Reflection;
using System.Runtime.CompilerServices;
using Velkin.Game.Base;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Architecture;

/// <summary>
/// Static state comes back with one call: every mutable static of the game (a field that is neither readonly nor
/// constant, an auto-property with a setter, an event) lives in a type registered with <see cref="ProcessState"/>,
/// whatever its name: a name the design gives (<c>instance</c>, <c>count</c>) is still state a reset must put back.
/// </summary>
[Collection("Runtime")]
public sealed class ProcessStateTests(ITestOutputHelper output)
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_mutable_static_is_registered()
    {
        var assembly = typeof(ProcessState).Assembly;
        // Registration happens in the class constructors, so run them all first; a generic type's run in the
        // constructions the game derives from.
        var constructed = OwnTypes(assembly).SelectMany(t => Bases(t).Prepend(t)).Where(t => !t.ContainsGenericParameters).Distinct();
        foreach (var type in constructed)
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);

        var all = MutableStatics(assembly).ToArray();
        var offenders = Unregistered(all);
        output.WriteLine($"mutable statics {all.Length} in {all.Select(f => f.DeclaringType).Distinct().Count()} types; unregistered {offenders.Length}");
        Assert.True(offenders.Length == 0, "register these types' statics with ProcessState (a reset from the static constructor):\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void A_static_with_a_common_name_is_no_exception()
    {
        var fields = MutableStatics(typeof(ProcessStateTests).Assembly).Where(f => f.DeclaringType == typeof(UnregisteredCounter)).ToArray();
        Assert.Equal(["Velkin.Game.Tests.Architecture.ProcessStateTests+UnregisteredCounter.count", "Velkin.Game.Tests.Architecture.ProcessStateTests+UnregisteredCounter.instance"], Unregistered(fields));
    }

    [Fact]
    public void The_walk_follows_the_order_and_a_reset_registers_once()
    {
        var calls = new List<string>();
        ProcessState.Register(typeof(LateProbe), () => calls.Add("late"), order: 10);
        ProcessState.Register(typeof(EarlyProbe), () => calls.Add("early"), order: -10);
        ProcessState.Register(typeof(EarlyProbe), () => calls.Add("twice"), order: -10);
        ProcessState.Reset();
        Assert.Equal(["early", "late"], calls.Where(c => c is "early" or "late" or "twice"));
        Assert.True(ProcessState.IsRegistered(typeof(EarlyProbe)));
    }

    private static class EarlyProbe;

    private static class LateProbe;

    // Names the design gives to many of its statics; no reset is registered for this type.
    private static class UnregisteredCounter
    {
#pragma warning disable CS0169, CS0649, IDE0044, IDE0051
        private static int count;
        private static object? instance;
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051
    }

    private static string[] Unregistered(IEnumerable<FieldInfo> statics) =>
        statics.Where(f => !ProcessState.IsRegistered(f.DeclaringType!))
            .Select(f => $"{f.DeclaringType!.FullName}.{MemberName(f)}")
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>The game's own types: the compiler's (lambda caches, state machines, backing stores) are not state of their own.</summary>
    private static IEnumerable<Type> OwnTypes(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.Name.StartsWith('<') && !IsCompilerMade(t) && !(t.DeclaringType is { } d && IsCompilerMade(d)));

    private static IEnumerable<Type> Bases(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType) yield return b;
    }

    private static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    // The registry's own list is the one thing a reset does not put back.
    internal static IEnumerable<FieldInfo> MutableStatics(Assembly assembly) =>
        OwnTypes(assembly).Where(t => t != typeof(ProcessState)).SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsInitOnly && !f.IsLiteral);

    // An auto-property's backing store "<name>k__BackingField" goes by the property's name; an event's field already has it.
    private static string MemberName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;
}
