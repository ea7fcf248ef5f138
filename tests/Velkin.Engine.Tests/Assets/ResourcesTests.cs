/*
 * Covers looking up assets by path: files under a root folder, registered objects, factories,
 * loaders by extension, asynchronous loads and unloading. The constructor writes a small tree into
 * a temporary folder and points the static root at it; Dispose puts the old root back and deletes
 * the tree. xUnit creates a new instance for each test, so each one gets a fresh folder.
 * Registrations go into static state that is not undone here, which is why they use paths from
 * Unique.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Velkin.Engine.Tests.Assets;

/// <summary>
/// An empty class that only carries the attribute. Test classes in the same xUnit collection do not
/// run at the same time.
/// </summary>
[CollectionDefinition("Resources")]
public sealed class ResourcesCollection
{
}

/// <summary>The registry is static: these tests share one collection and each points it at its own folder.</summary>
[Collection("Resources")]
public sealed class ResourcesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkin-resources-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the root before it is
    /// replaced.
    /// </summary>
    private readonly string previousRoot = Resources.rootDirectory;

    public ResourcesTests()
    {
        // The mark is part of the string because Write adds none itself; this is the one file that
        // starts with a byte order mark.
        Write("Common/VertexFilters/filter_rules.json", "\uFEFF{\"rules\":[1,2]}");
        Write("Themes/desert.json", "{\"id\":0}");
        Write("Themes/Winter/snow.txt", "snow");
        // A dot file in a folder that LoadAll walks; the expected names below do not include it.
        Write("Themes/Winter/.hidden", "litter");
        Write("Themes/alpine.csv", "a,b");
        Write("Icons/cash.vtx", "VTX:cash");
        Write("Icons/broken.vtx", "junk");
        Resources.rootDirectory = folder;
    }

    public void Dispose()
    {
        // The root is restored before the folder goes, so the static state does not point at a
        // deleted directory.
        Resources.rootDirectory = previousRoot;
        Directory.Delete(folder, recursive: true);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // UTF8Encoding(false) writes no byte order mark, so the file holds just the bytes of the
        // text.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>
    /// A new GUID on each call keeps one test's registrations out of another's lookups and LoadAll
    /// results.
    /// </summary>
    private static string Unique(string name) => $"Tests/{Guid.NewGuid():N}/{name}";

    [Fact]
    public void A_data_file_loads_as_text_by_its_path_without_extension_and_is_cached()
    {
        var asset = Resources.Load<TextAsset>("Common/VertexFilters/filter_rules");

        Assert.NotNull(asset);
        Assert.Equal("filter_rules", asset.name);
        Assert.Equal("{\"rules\":[1,2]}", asset.text);
        // The text drops the byte order mark but the bytes keep it: 15 ASCII characters plus 3
        // bytes make 18.
        Assert.Equal(3 + asset.text.Length, asset.bytes.Length);
        Assert.Same(asset, Resources.Load("Common/VertexFilters/filter_rules"));
        // A leading slash, a backslash and the extension are all normalised away, so this spelling
        // reaches the same cached instance.
        Assert.Same(asset, Resources.Load<TextAsset>("/Common\\VertexFilters/filter_rules.json"));
    }

    /// <summary>
    /// A file is not a folder to look below, "*" is no wildcard, and case must match even where the
    /// file system ignores it. Null is a miss as well, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("nothing")]
    [InlineData("Common/nothing")]
    [InlineData("Nowhere/at/all")]
    [InlineData("Common/VertexFilters/filter_rules/below")]
    [InlineData("Common/VertexFilters/filter_*")]
    [InlineData("common/vertexfilters/FILTER_RULES")]
    [InlineData(null)]
    public void A_missing_path_gives_null(string? path)
    {
        Assert.Null(Resources.Load(path!));
        Assert.Null(Resources.Load<TextAsset>(path!));
        var request = Resources.LoadAsync(path!);
        // A miss is known at once, so the request is already done and needs no polling.
        Assert.True(request.isDone);
        Assert.Null(request.asset);
    }

    [Fact]
    public void A_file_that_appears_after_a_miss_is_found()
    {
        // The miss must not be remembered, or the file written next would stay invisible.
        Assert.Null(Resources.Load("Late/arrival"));
        Write("Late/arrival.txt", "here");
        Assert.Equal("here", Resources.Load<TextAsset>("Late/arrival")?.text);
    }

    [Fact]
    public void Registered_assets_are_found_by_path_and_type()
    {
        string path = Unique("Vehicles/Sedan");
        var template = new List<string> { "template" };
        Resources.Register(path, template);

        Assert.Same(template, Resources.Load(path));
        Assert.Same(template, Resources.Load<List<string>>(path));
        // A path that exists but holds another type gives null, not a cast exception.
        Assert.Null(Resources.Load<TextAsset>(path));
        // Unloading does not remove a registered object: the same instance is found afterwards.
        Resources.UnloadAsset(template);
        Assert.Same(template, Resources.Load(path));
    }

    [Fact]
    public void A_factory_builds_once_and_again_after_an_unload()
    {
        string path = Unique("Scenes/Garage");
        int builds = 0;
        // The counter goes into the built text, so the text tells which build an object came from.
        Resources.RegisterFactory(path, () => new StringBuilder("build " + ++builds));

        object? first = Resources.Load(path);
        Assert.Same(first, Resources.Load<StringBuilder>(path));
        Assert.Equal(1, builds);

        // Dropping the built object keeps the factory, so the next load runs it again and gives
        // "build 2".
        Resources.UnloadAsset(first);
        Assert.Equal("build 2", Resources.Load(path)?.ToString());
    }

    [Fact]
    public void A_registered_loader_decodes_its_extension_and_text_still_reads_the_bytes()
    {
        var decodedPaths = new List<string>();
        // Records each path it is given and returns null for content without the VTX: prefix.
        Resources.RegisterLoader(".vtx", (path, bytes) =>
        {
            decodedPaths.Add(path);
            string s = Encoding.UTF8.GetString(bytes);
            return s.StartsWith("VTX:", StringComparison.Ordinal) ? new Uri("vtx:" + s[4..]) : null;
        });

        // Asking for a TextAsset reads the raw bytes and leaves the loader uncalled, as the empty
        // list shows.
        Assert.Equal("VTX:cash", Resources.Load<TextAsset>("Icons/cash")?.text);
        Assert.Empty(decodedPaths);

        Assert.Equal(new Uri("vtx:cash"), Resources.Load("Icons/cash"));
        // The loader ran once and got the asset path, without root folder or extension. The text
        // cached before did not answer the untyped load.
        Assert.Equal(new[] { "Icons/cash" }, decodedPaths);
        // A loader that returns null makes the load a miss.
        Assert.Null(Resources.Load("Icons/broken"));
        Assert.Null(Resources.Load<StringBuilder>("Icons/cash"));
    }

    [Fact]
    public void LoadAll_takes_files_below_the_folder_and_registered_assets_in_path_order()
    {
        string folderPath = Unique("Palettes");
        // Registered b before a, so that the order of the result cannot come from the order of
        // registration.
        Resources.Register(folderPath + "/b", new TextAsset("registered b"));
        Resources.Register(folderPath + "/a", new StringBuilder("not text"));
        Resources.RegisterFactory(folderPath + "/c/deep", () => new TextAsset("built"));

        TextAsset[] themes = Resources.LoadAll<TextAsset>("Themes");
        // Ordinal path order: "Winter/" sorts before lower-case names.
        Assert.Equal(new[] { "snow", "alpine", "desert" }, themes.Select(t => t.name));

        // The StringBuilder at "a" is filtered out by type, and the factory is run to supply its
        // asset.
        Assert.Equal(new[] { "registered b", "built" }, Resources.LoadAll<TextAsset>(folderPath).Select(t => t.text));
        Assert.Equal(3, Resources.LoadAll(folderPath + "/").Length);
        Assert.Empty(Resources.LoadAll("Nowhere"));
        // A path that names one asset gives just that asset, while "Them" is only the beginning of
        // a folder name and matches nothing.
        Assert.Single(Resources.LoadAll<TextAsset>("Themes/desert"));
        Assert.Empty(Resources.LoadAll<TextAsset>("Them"));
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_poll_and_shares_the_cache()
    {
        ResourceRequest first = Resources.LoadAsync<TextAsset>("Themes/desert");
        ResourceRequest second = Resources.LoadAsync("Themes/desert");
        AsyncOperation? reported = null;
        first.completed += op => reported = op;

        // Reading isDone is what lets a request complete and raise its event. The timeout turns a
        // load that never ends into a failure instead of a hang.
        Assert.True(SpinWait.SpinUntil(() => first.isDone && second.isDone, TimeSpan.FromSeconds(10)));
        Assert.Same(first, reported);
        Assert.Equal(1f, first.progress);
        var asset = Assert.IsType<TextAsset>(first.asset);
        Assert.Same(asset, second.asset);
        Assert.Same(asset, Resources.Load("Themes/desert"));
        // Once cached, an asynchronous load is done when it is returned.
        Assert.True(Resources.LoadAsync("Themes/desert").isDone);
    }

    [Fact]
    public void Reading_the_asset_of_a_pending_request_waits_for_it()
    {
        ResourceRequest request = Resources.LoadAsync("Themes/Winter/snow");
        // No poll comes first: the asset getter itself waits for the load to finish.
        Assert.Equal("snow", (request.asset as TextAsset)?.text);
        Assert.True(request.isDone);
    }

    [Fact]
    public void Unloading_unused_assets_keeps_the_identity_of_those_still_held()
    {
        var held = Resources.Load<TextAsset>("Themes/desert");
        WeakReference dropped = LoadAndDrop("Themes/alpine");

        AsyncOperation op = Resources.UnloadUnusedAssets();
        // The second collection picks up what finalizers released after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.True(op.isDone);
        // Using held here also keeps it reachable through the collections above; without a later
        // use the JIT could let it go early.
        Assert.Same(held, Resources.Load<TextAsset>("Themes/desert"));
        Assert.False(dropped.IsAlive);
        Assert.Equal("a,b", Resources.Load<TextAsset>("Themes/alpine")?.text);
    }

    /// <summary>
    /// Must not be inlined: the strong reference has to die with this frame, or a leftover in the
    /// caller could keep the asset alive and fail the IsAlive check.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndDrop(string path) => new(Resources.Load(path));
}
