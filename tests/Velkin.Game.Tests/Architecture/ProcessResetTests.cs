using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Velkin.Game.Base;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Architecture;

/// <summary>
/// After a run and one reset, the game's statics read as in a new process: a second copy of the game's assembly,
/// loaded afresh, is that new process. Values, null or not, collection sizes and the kinds of objects are compared;
/// a delegate only for being set, since the reset's lambda is not the initializer's.
/// </summary>
[Collection("Runtime")]
public sealed class ProcessResetTests : RunFixture
{
    // Set once by the test host for the whole process, and kept by the reset on purpose.
    // The first-call warm-up's job and its physics world stay too: the code they compiled outlives every reset.
    private static readonly HashSet<string> KeptForTheProcess =
        ["Velkin.Game.Base.DataReport.<strict>k__BackingField", "Velkin.Game.App.FirstCallWarmUp.job", "Velkin.Game.App.FirstCallWarmUp.<physicsRan>k__BackingField"];

    [Fact]
    public void After_a_run_a_reset_reads_like_a_new_process()
    {
        var gm = LoadGameScene();
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Runtime.RunFrames(90, Step);
        gm.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(120, Step);
        Assert.True(GameManager.gameStarted);

        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();

        var game = typeof(ProcessState).Assembly;
        var copy = new AssemblyLoadContext("new process", isCollectible: true);
        try
        {
            var fresh = copy.LoadFromAssemblyPath(game.Location);
            var now = Read(game);
            var before = Read(fresh);
            var differences = before.Keys.Where(k => !KeptForTheProcess.Contains(k) && now.TryGetValue(k, out var v) && v != before[k])
                .Order(StringComparer.Ordinal)
                .Select(k => $"{k}: new process {before[k]}, after the reset {now[k]}")
                .ToArray();
            Assert.True(differences.Length == 0, "the reset leaves these statics unlike a new process:\n" + string.Join("\n", differences));
        }
        finally
        {
            copy.Unload();
        }
    }

    /// <summary>Each mutable static of a type with a registered reset, described; class constructors run first.</summary>
    private static Dictionary<string, string> Read(Assembly assembly)
    {
        var registry = assembly.GetType(typeof(ProcessState).FullName!)!;
        var isRegistered = registry.GetMethod(nameof(ProcessState.IsRegistered))!;
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in ProcessStateTests.MutableStatics(assembly))
        {
            var type = field.DeclaringType!;
            if (type.ContainsGenericParameters || field.IsDefined(typeof(ThreadStaticAttribute), false)) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!(bool)isRegistered.Invoke(null, [type])!) continue;
            found[$"{type.FullName}.{field.Name}"] = Describe(field.GetValue(null));
        }
        return found;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Delegate => "a delegate",
        Array a => $"{a.GetType().GetElementType()!.Name}[{a.Length}] {string.Join(",", a.Cast<object?>().Select(Describe))}",
        ICollection c => $"{c.GetType().Name} of {c.Count}",
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value.GetType().IsValueType => value.ToString() ?? "",
        _ => "a " + value.GetType().FullName,
    };
}
