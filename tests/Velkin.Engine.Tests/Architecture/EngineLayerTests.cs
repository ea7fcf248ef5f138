/*
 * Checks the layering of the engine from its compiled assembly and from its source tree. One test
 * takes the type references read from the assembly, reduces both ends to a folder and compares
 * their places in the Layers table. The other makes that comparison dependable: it checks that
 * types sit in a folder's namespace, that each such folder is in the table, and that source files
 * declare the namespace of their directory.
 */
using Velkin.TestKit;

namespace Velkin.Engine.Tests.Architecture;

/// <summary>
/// The engine's folders stand in layers, each a namespace: a folder may use only the folders of the layers below
/// its own (a sub-folder counts as its folder). A lower layer reaches a higher one through a hook it declares and
/// the higher one sets, as the canvas registers its render pass with the pipeline.
/// </summary>
public sealed class EngineLayerTests
{
    /// <summary>
    /// Lowest layer first; the row index is the rank that gets compared. A new folder must be added
    /// here or the second test fails.
    /// </summary>
    private static readonly string[][] Layers =
    [
        ["Maths", "Platform", "Assets"],
        ["Loop", "Scenes"],
        ["Simulation", "Audio", "Inputs", "Rendering", "Animation"],
        ["UI"],
    ];

    /// <summary>
    /// The final dot keeps out longer names that merely begin alike, and leaves the folder name at
    /// the start of the rest.
    /// </summary>
    private const string Prefix = "Velkin.Engine.";

    private static readonly Lazy<Dictionary<string, HashSet<string>>> Uses = new(() => TypeReferences.Read(typeof(Mathf).Assembly.Location));

    [Fact]
    public void Every_folder_uses_only_the_layers_below_it()
    {
        // The set drops repeats and sorts, so the failure message has a stable order.
        var broken = new SortedSet<string>();
        foreach (var (user, used) in Uses.Value.SelectMany(kv => kv.Value.Select(u => (kv.Key, u))))
        {
            string from = Folder(user), to = Folder(used);
            // An empty folder means a type outside the engine's folders, which has no layer to
            // compare.
            if (from == "" || to == "" || from == to) continue;
            // Only an upward use is reported: Rendering (2) using UI (3) is listed, while
            // Rendering using Audio (both 2) passes.
            if (Layer(to) > Layer(from)) broken.Add($"{from} -> {to}: {user} uses {used}");
        }
        Assert.True(broken.Count == 0, "uses against the layers:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void Every_type_lives_in_the_namespace_of_its_folder_and_every_folder_has_a_layer()
    {
        // Nested types are left out because they share the namespace of their declaring type.
        var types = typeof(Mathf).Assembly.GetTypes().Where(t => t.Namespace is not null && !t.Name.StartsWith('<') && t.DeclaringType is null);
        var stray = types.Where(t => !t.Namespace!.StartsWith(Prefix, StringComparison.Ordinal) && t.Namespace != "Microsoft.CodeAnalysis" && t.Namespace != "System.Runtime.CompilerServices")
            .Select(t => t.FullName!).ToArray();
        Assert.True(stray.Length == 0, "types outside a folder's namespace:\n" + string.Join("\n", stray));
        var folders = types.Select(t => Folder(t.FullName!)).Where(f => f != "").Distinct();
        // Needed because an unlisted folder has rank -1, which never counts as higher, so uses of
        // it would pass the other test.
        Assert.All(folders, f => Assert.True(Layer(f) >= 0, $"the folder {f} has no layer"));
        string root = SourceRoot();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal)) continue;
            // The naming allow-list holds assembly attributes only.
            if (Path.GetFileName(file) == "GlobalSuppressions.cs") continue;
            string rel = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
            // Rendering/Effects must declare Velkin.Engine.Rendering.Effects. A source file
            // directly in the root has the relative path "." and so fails the check.
            string expected = Prefix + rel.Replace(Path.DirectorySeparatorChar, '.');
            Assert.Contains($"namespace {expected};", File.ReadAllText(file));
        }
    }

    private static string Short(string fullName) => fullName.StartsWith(Prefix, StringComparison.Ordinal) ? fullName[Prefix.Length..] : fullName;

    private static int Layer(string folder) => Array.FindIndex(Layers, l => l.Contains(folder));

    // "Velkin.Engine.Rendering.Effects.ParticleSystem" -> "Rendering"
    private static string Folder(string fullName)
    {
        if (!fullName.StartsWith(Prefix, StringComparison.Ordinal)) return "";
        string rest = fullName[Prefix.Length..];
        int dot = rest.IndexOf('.');
        // A type directly under the prefix has no further dot, so it belongs to no folder.
        return dot < 0 ? "" : rest[..dot];
    }

    private static string SourceRoot()
    {
        // Climbs from the test's output directory to the one holding the solution file. Past the
        // top of the file system dir becomes null, and the throw below reports it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velkin.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no Velkin.slnx above the test"), "src", "Velkin.Engine");
    }
}
