/*
 * Holds the compiled game to a one-way order of folders, and its source tree to the namespaces
 * that order is read from. TypeReferences lists which type uses which, Links flattens that into
 * pairs, and Folder and SubFolder cut each name down to the part looked up in the tables. A pair
 * that goes against a table fails unless Pending names it. The other tests guard what this rests
 * on: that source files carry their sub-folder's namespace, that pending rows still match a link,
 * and that the reader sees the links it should.
 */
using Velkin.Game.Base;
using Velkin.Game.Tests.Content;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend one way. Each folder (its namespace, Velkin.Game.X) may use only the folders
/// listed for it below; the assembly root (the launcher) may use every folder. Inside the folders that have
/// sub-folders, each sub-folder (its namespace, Velkin.Game.X.Y) may use only those before it in the folder's
/// order, and the folder's own top level is one more step of that order. A lower folder reaches a higher one
/// only through an event or a hook it declares and the higher one connects.
/// </summary>
public sealed class FolderDependencyTests
{
    /// <summary>
    /// Rows are not followed through one another: each must spell out every folder it may use. Road
    /// may use Replay and UI, yet Replay may not use UI, because its own row names only Base and
    /// Core. A key written twice would not fail; the later row would silently replace the earlier
    /// one.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Base"] = [],
        ["Core"] = ["Base"],
        ["Online"] = ["Base", "Core"],
        ["UI"] = ["Base", "Core", "Online"],
        ["Progression"] = ["Base", "Core", "Online", "UI"],
        ["Replay"] = ["Base", "Core"],
        ["Road"] = ["Base", "Core", "Online", "UI", "Progression", "Replay"],
        ["Run"] = ["Base", "Core", "Online", "UI", "Progression", "Replay", "Road"],
        ["Screens"] = ["Base", "Core", "Online", "UI", "Progression", "Replay", "Road", "Run"],
        ["App"] = ["Base", "Core", "Online", "UI", "Progression", "Replay", "Road", "Run", "Screens"],
        ["Content"] = ["Base", "Core", "Online", "UI", "Progression", "Replay", "Road", "Run", "Screens", "App"],
    };

    // Lowest first. The run's control (the game manager every part reads) sits under the vehicle, the driver and
    // the rest; the content's top level composes the scenes from all its sub-folders, over the kit's entries and
    // looks; the screens' top level (the switcher and the run's screens) sits under the screens it opens.
    private static readonly Dictionary<string, string[]> SubFolderOrder = new()
    {
        ["Run"] = ["Control", "Audio", "Vehicles", "Drivers", "Replays", "Cameras", "Intro", "Effects", "Traffic", "Pickups", "Roadside"],
        ["Content"] = ["Kit", "Effects", "Audio", "Online", "Vehicles", "Pickups", "Drivers", "Road", "Screens", "Selection", TopLevel],
        ["Road"] = ["Themes", "Grammar", "Bake", TopLevel],
        ["Screens"] = [TopLevel, "Photo", "Rewards", "Selection"],
        ["Online"] = ["android", "Http", "Messages", "Services"],
    };

    /// <summary>
    /// The parentheses keep this from ever matching a real sub-folder, since a C# namespace cannot
    /// contain them.
    /// </summary>
    private const string TopLevel = "(top)";

    // Type-level links against the grain, each waiting to be turned into an event or a hook, or moved. The list
    // only shrinks: a row whose link is gone fails until it is removed.
    private static readonly HashSet<(string user, string used)> Pending =
    [
        ("Content.Online.AgeEntryBuilder", "Content.Screens.ScreenKit"),
        ("Content.Screens.LeaderboardsScreenBuilder", "Content.PopupTemplates"),
        ("Content.Screens.NotificationPopupBuilder", "Content.PopupTemplates"),
        ("Content.Screens.PackScreensBuilder", "Content.PopupTemplates"),
        ("Content.Screens.PhotoModeBuilder", "Content.CameraRigBuilder"),
        ("Content.Screens.TitleScreenBuilder", "Content.PopupTemplates"),
        ("Content.Screens.TitleScreenBuilder", "Content.ThemeIcons"),
        ("Content.Selection.SelectionSceneShell", "Content.GameSceneBuilder"),
        ("Content.Vehicles.VehicleFrame", "Content.Pickups.WeaponTemplates"),
        ("Online.Http.CloudConfig", "Online.Services.DeviceIdentity"),
        ("Road.Bake.BakeVertexFilters", "Road.WorldSection"),
        ("Road.Bake.SectionPropBatch", "Road.DestructibleRoot"),
        ("Road.Bake.SectionPropBatch", "Road.WorldSection"),
        ("Road.Grammar.RandomProp", "Road.WorldBuilder"),
        ("Road.Grammar.RandomProp", "Road.WorldSection"),
        ("Road.Grammar.RandomPropField", "Road.WorldBuilder"),
        ("Road.Grammar.RandomPropField", "Road.WorldSection"),
        ("Road.Themes.SkyboxRenderer", "Road.Bake.VertexFilter"),
        ("Run.Audio.AudioManager", "Run.Intro.Cutscene"),
        ("Run.Audio.AudioManager", "Run.Replays.VelkinReplayManager"),
        ("Run.Audio.AudioManager", "Run.Vehicles.Vehicle"),
        ("Run.Cameras.EnvSystemCameraController", "Run.Intro.Cutscene"),
        ("Run.Control.CollisionManager", "Run.Traffic.VehicleTraffic"),
        ("Run.Control.CollisionManager", "Run.Vehicles.Vehicle"),
        ("Run.Control.GameManager", "Run.Audio.AudioManager"),
        ("Run.Control.GameManager", "Run.Cameras.CameraManager"),
        ("Run.Control.GameManager", "Run.Drivers.Driver"),
        ("Run.Control.GameManager", "Run.Drivers.DriverInfoSet"),
        ("Run.Control.GameManager", "Run.Intro.Cutscene"),
        ("Run.Control.GameManager", "Run.Intro.IntroController"),
        ("Run.Control.GameManager", "Run.Pickups.ArmorEffectsController"),
        ("Run.Control.GameManager", "Run.Pickups.CrashEffect"),
        ("Run.Control.GameManager", "Run.Pickups.LightMachineGuns"),
        ("Run.Control.GameManager", "Run.Pickups.VehicleAbilityManager"),
        ("Run.Control.GameManager", "Run.Replays.VelkinReplay"),
        ("Run.Control.GameManager", "Run.Replays.VelkinReplayManager"),
        ("Run.Control.GameManager", "Run.Vehicles.Vehicle"),
        ("Run.Control.GameManager", "Run.Vehicles.VehicleInfo"),
        ("Run.Control.GameManager", "Run.Vehicles.VehicleInfoSet"),
        ("Run.Control.InputManager", "Run.Vehicles.Vehicle"),
        ("Run.Control.TimeScaleController", "Run.Pickups.VehicleAbilityManager"),
        ("Run.Control.TimeScaleController", "Run.Vehicles.Vehicle"),
        ("Run.Drivers.CostumeItemInfo", "Run.Effects.ObjectTrail"),
        ("Run.Drivers.CostumeItemInfo", "Run.Pickups.CrashEffect"),
        ("Run.Drivers.Driver", "Run.Cameras.CameraManager"),
        ("Run.Drivers.Driver", "Run.Effects.ObjectTrail"),
        ("Run.Drivers.Driver", "Run.Pickups.CrashEffect"),
        ("Run.Drivers.Driver", "Run.Pickups.HamsterBall"),
        ("Run.Drivers.Driver", "Run.Replays.VelkinReplay"),
        ("Run.Drivers.Driver", "Run.Replays.VelkinReplayManager"),
        ("Run.Drivers.DriverHeadLook", "Run.Intro.Cutscene"),
        ("Run.Vehicles.Vehicle", "Run.Drivers.Driver"),
        ("Run.Vehicles.Vehicle", "Run.Drivers.DriverInfo"),
        ("Run.Vehicles.Vehicle", "Run.Drivers.DriverInfoSet"),
        ("Run.Vehicles.Vehicle", "Run.Pickups.PropEjector"),
        ("Run.Vehicles.Vehicle", "Run.Pickups.VehicleAbilityManager"),
        ("Run.Vehicles.Vehicle", "Run.Replays.VelkinReplayManager"),
        ("Screens.CommonScreen", "Screens.Rewards.PrizeScreen"),
        ("Screens.CommonScreen", "Screens.Selection.VehicleTrialScreen"),
        ("Screens.StartScreen", "Screens.Rewards.AllPacksScreen"),
        ("Screens.StartScreen", "Screens.Selection.CostumeScreen"),
        ("Screens.StartScreen", "Screens.Selection.VehicleScreen"),
    ];

    /// <summary>
    /// The closing dot matters: it keeps out names that merely begin alike, and the slices below
    /// count on its length.
    /// </summary>
    private const string Prefix = "Velkin.Game.";

    /// <summary>
    /// Reading the assembly is done once, on first use, and the result is shared by the tests.
    /// WallClock serves only to find the game's assembly on disk. Keys are the full names of the
    /// using types, values the full names of what each one uses.
    /// </summary>
    private static readonly Lazy<Dictionary<string, HashSet<string>>> Uses = new(() => TypeReferences.Read(typeof(WallClock).Assembly.Location));

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        var broken = new List<string>();
        foreach (var (user, used) in Links())
        {
            string from = Folder(user), to = Folder(used);
            // Types outside the game and links within one folder are no concern here, and a root
            // type may use anything. A root type being used is not skipped: no row lists "(root)",
            // so a folder that reaches up to the launcher is reported.
            if (from == to || from == "" || to == "" || from == "(root)") continue;
            Assert.True(Allowed.ContainsKey(from), $"the folder of {user} has no row in the allowed table");
            // Pending is shared with the sub-folder test. As its rows stand, each one links two
            // types of the same folder, so none of them excuses a link here.
            if (Allowed[from].Contains(to) || Pending.Contains((Short(user), Short(used)))) continue;
            broken.Add($"{from} -> {to}: {user} uses {used}");
        }
        // Links are gathered and sorted before failing, so one run shows them all in a stable
        // order.
        Assert.True(broken.Count == 0, "links against the one-way rule:\n" + string.Join("\n", broken.Order()));
    }

    [Fact]
    public void Every_sub_folder_uses_only_the_sub_folders_before_it()
    {
        var broken = new List<string>();
        foreach (var (user, used) in Links())
        {
            string top = Folder(user);
            // Links between folders belong to the test above. A folder without an order of its own
            // drops out here too, as do root types and types outside the game, whose folder names
            // are not keys.
            if (top != Folder(used) || !SubFolderOrder.TryGetValue(top, out var order)) continue;
            string from = SubFolder(user, top), to = SubFolder(used, top);
            if (from == to) continue;
            int f = Array.IndexOf(order, from), t = Array.IndexOf(order, to);
            // Both places must be found before they are compared: a missing used sub-folder gives
            // -1, which would pass as lower than everything. A type placed directly in Run fails
            // here, because Run's order has no top level.
            Assert.True(f >= 0, $"the sub-folder of {user} has no place in the order of {top}");
            Assert.True(t >= 0, $"the sub-folder of {used} has no place in the order of {top}");
            // Vehicles has place 2 in Run and Control place 0, so Vehicle may use GameManager,
            // while GameManager using Vehicle needs its pending row. Equal places cannot occur, as
            // links within one sub-folder were skipped.
            if (t < f || Pending.Contains((Short(user), Short(used)))) continue;
            broken.Add($"{top}: {from} -> {to}: {user} uses {used}");
        }
        Assert.True(broken.Count == 0, "links against the sub-folders' order:\n" + string.Join("\n", broken.Order()));
    }

    [Fact]
    public void Every_sub_folder_of_the_game_has_its_own_namespace()
    {
        // A file left in its folder's namespace would slip past the order above.
        var root = Path.Combine(ContentManifestTests.RepoRoot(), "src", "Velkin.Game");
        var wrong = new List<string>();
        foreach (var top in SubFolderOrder.Keys)
        {
            // Folders on disk are lower case while the table's keys are not. A key with no folder
            // behind it makes the enumeration throw, so a stale row is noticed.
            var dir = Path.Combine(root, top.ToLowerInvariant());
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var parts = Path.GetRelativePath(dir, file).Split(Path.DirectorySeparatorChar);
                // A single part is a file lying directly in the folder, which belongs to its top
                // level and has no sub-folder to match. Build output is passed over.
                if (parts.Length < 2 || parts[0] is "bin" or "obj") continue;
                // For run/control/GameManager.cs this gives "namespace Velkin.Game.Run.Control".
                // Only the first letter is raised, and android stays lower case, as it is spelled
                // in Online's order.
                string expected = $"namespace {Prefix}{top}.{(parts[0] == "android" ? "android" : char.ToUpperInvariant(parts[0][0]) + parts[0][1..])}";
                // The character after the name must be a semicolon or a dot, so deeper namespaces
                // pass but a longer name such as Controls does not pass for Control. The
                // declaration must be file-scoped and start its line.
                if (!File.ReadLines(file).Any(l => l.StartsWith(expected + ";", StringComparison.Ordinal) || l.StartsWith(expected + ".", StringComparison.Ordinal)))
                    wrong.Add(Path.GetRelativePath(root, file));
            }
        }
        Assert.True(wrong.Count == 0, "files outside their sub-folder's namespace:\n" + string.Join("\n", wrong.Order()));
    }

    [Fact]
    public void Every_pending_link_still_exists()
    {
        // Names are shortened to the form the pending rows use, so the pairs compare exactly.
        // Renaming or moving a type named in a row therefore fails here until the row follows.
        var present = Links().Select(l => (Short(l.user), Short(l.used))).ToHashSet();
        var gone = Pending.Where(p => !present.Contains(p)).Select(p => $"{p.user} -> {p.used}").ToArray();
        Assert.True(gone.Length == 0, "remove these rows from the pending list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void The_reader_sees_links_from_signatures_bodies_and_nested_types()
    {
        // The folder tests can only judge links the reader reports; a kind of link it missed would
        // go unseen. These known links prove it, and a user missing from the map fails at the
        // lookup.
        var uses = Uses.Value;
        // A field type, a call in a method body and a lambda's closure inside the launcher.
        Assert.Contains("Velkin.Game.App.LaunchSettings", uses["Velkin.Game.GameLauncher"]);
        Assert.Contains("Velkin.Game.Content.SceneCatalog", uses["Velkin.Game.GameLauncher"]);
        Assert.Contains("Velkin.Game.Base.Device", uses["Velkin.Game.GameLauncher"]);
        Assert.Contains("Velkin.Game.Base.WallClock", uses["Velkin.Game.Online.Http.TarvexHttp"]);
    }

    /// <summary>
    /// Each user holds a set, so a pair comes up once however often the code repeats the use.
    /// </summary>
    private static IEnumerable<(string user, string used)> Links() =>
        Uses.Value.SelectMany(kv => kv.Value.Select(used => (kv.Key, used)));

    /// <summary>
    /// "Velkin.Game.Run.Control.GameManager" gives "Run", "Velkin.Game.GameLauncher" gives
    /// "(root)", and a name outside the game gives an empty string, which callers treat as no
    /// folder.
    /// </summary>
    private static string Folder(string fullName)
    {
        if (!fullName.StartsWith(Prefix, StringComparison.Ordinal)) return "";
        string rest = fullName[Prefix.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? "(root)" : rest[..dot];
    }

    // "Velkin.Game.Run.Control.GameManager" in Run -> "Control"; a type at the folder's top level -> TopLevel.
    private static string SubFolder(string fullName, string top)
    {
        // The name must already be known to lie in top, since nothing is checked here. For Run the
        // cut is 12 + 3 + 1 = 16 characters, the last being the dot after the folder.
        // "Velkin.Game.Road.WorldSection" leaves "WorldSection", which has no dot and so counts as
        // top level.
        string rest = fullName[(Prefix.Length + top.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? TopLevel : rest[..dot];
    }

    // "Velkin.Game.Run.Control.GameManager" -> "Run.Control.GameManager".
    private static string Short(string fullName) => fullName.StartsWith(Prefix, StringComparison.Ordinal) ? fullName[Prefix.Length..] : fullName;
}
