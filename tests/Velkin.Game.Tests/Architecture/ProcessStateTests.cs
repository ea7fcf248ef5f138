using System.Reflection;
using System.Runtime.CompilerServices;
using Velkin.Game.Base;
using Velkin.Game.Tests.Content;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Architecture;

/// <summary>
/// Static state comes back with one call: every mutable static of the game (a field that is neither readonly nor
/// constant, an auto-property with a setter, an event) lives in a type registered with <see cref="ProcessState"/>,
/// unless it carries one of the design's own names (GivenNames.txt).
/// </summary>
[Collection("Runtime")]
public sealed class ProcessStateTests(ITestOutputHelper output)
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_mutable_static_is_registered_or_a_given_name()
    {
        var assembly = typeof(ProcessState).Assembly;
        // Registration happens in the class constructors, so run them all first.
        foreach (var type in OwnTypes(assembly).Where(t => !t.ContainsGenericParameters))
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);

        var given = File.ReadLines(Path.Combine(ContentManifestTests.RepoRoot(), "tests", "Velkin.Game.Tests", "Architecture", "GivenNames.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal);
        var all = MutableStatics(assembly).ToArray();
        var offenders = all
            .Where(f => !ProcessState.IsRegistered(f.DeclaringType!) && !given.Contains(MemberName(f)))
            .Select(f => $"{f.DeclaringType!.FullName}.{MemberName(f)}")
            .Order(StringComparer.Ordinal)
            .ToArray();
        output.WriteLine($"mutable statics {all.Length} in {all.Select(f => f.DeclaringType).Distinct().Count()} types; unregistered {offenders.Length}");
        Assert.True(offenders.Length == 0, "register these types' statics with ProcessState (a reset from the static constructor):\n" + string.Join("\n", offenders));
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

    /// <summary>The game's own types: the compiler's (lambda caches, state machines, backing stores) are not state of their own.</summary>
    private static IEnumerable<Type> OwnTypes(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.Name.StartsWith('<') && !IsCompilerMade(t) && !(t.DeclaringType is { } d && IsCompilerMade(d)));

    private static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    // The registry's own list is the one thing a reset does not put back.
    internal static IEnumerable<FieldInfo> MutableStatics(Assembly assembly) =>
        OwnTypes(assembly).Where(t => t != typeof(ProcessState)).SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsInitOnly && !f.IsLiteral);

    // An auto-property's backing store "<name>k__BackingField" goes by the property's name; an event's field already has it.
    private static string MemberName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;
}
