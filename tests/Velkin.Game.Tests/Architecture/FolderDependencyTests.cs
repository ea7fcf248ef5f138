using Velkin.Game.Base;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend one way. Each folder (its namespace, Velkin.Game.X) may use only the folders
/// listed for it below; the assembly root (the launcher) may use every folder. A lower folder reaches a higher
/// one only through an event or a hook it declares and the higher one connects.
/// </summary>
public sealed class FolderDependencyTests
{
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

    // Type-level links against the grain, each waiting to be turned into an event or moved; none is left, and a
    // row added here fails once its link is gone.
    private static readonly HashSet<(string user, string used)> Pending = [];

    private const string Prefix = "Velkin.Game.";

    private static readonly Lazy<Dictionary<string, HashSet<string>>> Uses = new(() => TypeReferences.Read(typeof(WallClock).Assembly.Location));

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        var broken = new List<string>();
        foreach (var (user, used) in Links())
        {
            string from = Folder(user), to = Folder(used);
            if (from == to || from == "" || to == "" || from == "(root)") continue;
            Assert.True(Allowed.ContainsKey(from), $"the folder of {user} has no row in the allowed table");
            if (Allowed[from].Contains(to) || Pending.Contains((Short(user), Short(used)))) continue;
            broken.Add($"{from} -> {to}: {user} uses {used}");
        }
        Assert.True(broken.Count == 0, "links against the one-way rule:\n" + string.Join("\n", broken.Order()));
    }

    [Fact]
    public void Every_pending_link_still_exists()
    {
        var present = Links().Select(l => (Short(l.user), Short(l.used))).ToHashSet();
        var gone = Pending.Where(p => !present.Contains(p)).Select(p => $"{p.user} -> {p.used}").ToArray();
        Assert.True(gone.Length == 0, "remove these rows from the pending list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void The_reader_sees_links_from_signatures_bodies_and_nested_types()
    {
        var uses = Uses.Value;
        // A field type, a call in a method body and a lambda's closure inside the launcher.
        Assert.Contains("Velkin.Game.App.LaunchSettings", uses["Velkin.Game.GameLauncher"]);
        Assert.Contains("Velkin.Game.Content.SceneCatalog", uses["Velkin.Game.GameLauncher"]);
        Assert.Contains("Velkin.Game.Base.Device", uses["Velkin.Game.GameLauncher"]);
        Assert.Contains("Velkin.Game.Base.WallClock", uses["Velkin.Game.Online.TarvexHttp"]);
    }

    private static IEnumerable<(string user, string used)> Links() =>
        Uses.Value.SelectMany(kv => kv.Value.Select(used => (kv.Key, used)));

    private static string Folder(string fullName)
    {
        if (!fullName.StartsWith(Prefix, StringComparison.Ordinal)) return "";
        string rest = fullName[Prefix.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? "(root)" : rest[..dot];
    }

    // "Velkin.Game.Run.GameManager" -> "Run.GameManager"; the android wrappers keep their own sub-namespace.
    private static string Short(string fullName) => fullName.StartsWith(Prefix, StringComparison.Ordinal) ? fullName[Prefix.Length..] : fullName;
}
