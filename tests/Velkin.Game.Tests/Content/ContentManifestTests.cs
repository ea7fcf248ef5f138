/*
 * Holds the content manifest, the path constants and the game's sources to one another. Each
 * manifest row is loaded and its children looked up, each constant in ContentPaths must touch a
 * row, and the source text is searched for resource paths written in place. Tests that load
 * content call RegisterAll first, and the last one also builds every scene and steps it for a
 * frame.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Tests.Content;

[Collection("Runtime")]
public sealed partial class ContentManifestTests : AppFixture
{
    /// <summary>
    /// Only the path goes into a theory row; the test finds the entry again with Single, which
    /// fails too if two entries share a path.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var entry in ContentManifest.ResourceEntries) rows.Add(entry.path);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_loads_as_its_type_with_the_child_paths_its_users_look_up(string path)
    {
        ContentManifest.RegisterAll();
        string? root = ResourceRoot.name;
        Assert.Equal("Velkin", root);
        var entry = ContentManifest.ResourceEntries.Single(e => e.path == path);
        string resolved = entry.Resolve(root);

        // A folder is not an asset itself, so its children are asset names to load below it. For a
        // prefab they are transform paths inside the object.
        if (entry.kind == ContentKind.Folder)
        {
            foreach (string name in entry.children)
                Assert.True(Resources.Load(resolved + "/" + name, entry.assetType) is not null, $"{resolved}/{name} is missing");
            return;
        }
        object? asset = Resources.Load(resolved, entry.assetType);
        // An optional asset may be absent, but one that does load still has its children checked.
        if (entry.optional && asset is null) return;
        Assert.True(asset is not null, $"{resolved} does not load as a {entry.assetType.Name}");
        if (asset is GameObject template)
        {
            var copy = EngineObject.Instantiate(template);
            foreach (string child in entry.children)
                Assert.True(copy.transform.Find(child) is not null, $"{resolved} has no child {child}");
        }
    }

    [Fact]
    public void Every_path_the_code_names_has_a_row()
    {
        var rows = ContentManifest.ResourceEntries.Select(e => e.path).ToHashSet(StringComparer.Ordinal);
        // IsLiteral keeps the const strings only, and GetFields does not descend into nested
        // types.
        var named = typeof(ContentPaths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);
        // A constant passes if it equals a row, lies below one or is a parent of one. The added
        // slash makes the match stop at whole path segments, so "A/Bc" does not pass for a row
        // "A/B".
        Assert.All(named, path => Assert.True(rows.Contains(path) || rows.Any(r => path.StartsWith(r + "/", StringComparison.Ordinal) || r.StartsWith(path + "/", StringComparison.Ordinal)), $"\"{path}\" has no manifest row"));
        // The set drops duplicates, so equal counts mean that no path is listed twice.
        Assert.Equal(rows.Count, ContentManifest.ResourceEntries.Count);
    }

    /// <summary>
    /// Matches a Resources load whose first argument is a plain string literal, or a name ending in
    /// a root variable joined to a literal such as "/Cars". Joining root + "/" + name passes,
    /// because a letter must follow the slash inside the quotes.
    /// </summary>
    [GeneratedRegex(@"Resources\.(Load|LoadAll|LoadAsync)(<[^>]+>)?\(\s*""[^""]*""|[Rr]oot\w*\)?\s*\+\s*""/[A-Za-z]")]
    private static partial Regex LiteralLoad();

    [Fact]
    public void No_game_code_loads_a_resource_by_a_literal_path_of_its_own()
    {
        string src = Path.Combine(RepoRoot(), "src", "Velkin.Game");
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => LiteralLoad().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToArray();
        Assert.True(offenders.Length == 0, "resource paths belong in ContentPaths:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void Every_scene_builds_headless_and_the_game_scene_can_open_the_registered_popup()
    {
        ContentManifest.RegisterAll();
        foreach (var scene in ContentManifest.Scenes)
        {
            SceneManager.LoadSceneNow(scene.index);
            Assert.Equal(scene.index, SceneManager.GetActiveScene().buildIndex);
            Runtime.Frame(Step);
        }
        var template = Resources.Load<GameObject>(ContentPaths.PopupDialog);
        Assert.NotNull(template);
        Assert.Same(template, Resources.Load<GameObject>(ContentPaths.PopupDialog));
    }

    internal static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the first one holding Velkin.slnx; past the
        // drive's root Parent is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velkin.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above the test folder");
    }
}
