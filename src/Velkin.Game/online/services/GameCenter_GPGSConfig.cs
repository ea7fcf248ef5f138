/*
 * Turns the games-services config text into two lookups by entry name, one for achievements and
 * one for leaderboards. The first read of instance runs Load, which parses the text and passes
 * each group through ReadGroup; the result is then shared until ResetInstance drops it. A missing
 * resource or a root that is not an object gives empty lookups, so callers need no null check on
 * them.
 */
using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>The configured achievements and leaderboards, read once from the "config" text resource.</summary>
public sealed partial class GameCenter_GPGSConfig
{
    private static GameCenter_GPGSConfig? _instance;

    private GameCenter_GPGSConfig(Dictionary<string, Achievement> achievements, Dictionary<string, Leaderboard> leaderboards)
    {
        this.achievements = achievements;
        this.leaderboards = leaderboards;
    }

    public static GameCenter_GPGSConfig instance => _instance ??= Load();

    public IReadOnlyDictionary<string, Achievement> achievements { get; }

    public IReadOnlyDictionary<string, Leaderboard> leaderboards { get; }

    private static GameCenter_GPGSConfig Load()
    {
        var text = ResourceRoot.Path(ContentPaths.GamesServiceConfig) is { } path ? Resources.Load<TextAsset>(path)?.text : null;
        var json = text is null ? null : Json.Parse(text) as IReadOnlyDictionary<string, object?>;
        return new GameCenter_GPGSConfig(
            ReadGroup(json, "achievements", static (gc, gp, id) => new Achievement(gc, gp, id)),
            ReadGroup(json, "leaderboards", static (gc, gp, id) => new Leaderboard(gc, gp, id)));
    }

    /// <summary>Ids count every entry of the group, so an entry without both ids leaves a gap rather than shifting the rest.</summary>
    private static Dictionary<string, T> ReadGroup<T>(IReadOnlyDictionary<string, object?>? json, string member, Func<string, string, int, T> make)
    {
        // A group that is missing or not an object becomes null here and ends as an empty map.
        var group = json?.GetValueOrDefault(member) as IReadOnlyDictionary<string, object?>;
        var map = new Dictionary<string, T>(group?.Count ?? 0, StringComparer.Ordinal);
        int counter = 0;
        foreach (var (name, value) in group ?? new Dictionary<string, object?>())
        {
            // Both ids must be texts; otherwise the entry is logged and left out while the rest of
            // the group still loads.
            if (value is IReadOnlyDictionary<string, object?> item && item.GetValueOrDefault("gcID") is string gc && item.GetValueOrDefault("gpgsID") is string gp)
                map[name] = make(gc, gp, counter);
            else
                Debug.LogWarning("Games-services config: \"" + name + "\" needs \"gcID\" and \"gpgsID\" texts");
            // Runs for rejected entries too: if the second of three achievements is bad, the
            // others keep ids 0 and 2, and achievementSlots is 3 although only two are stored.
            counter++;
        }
        return map;
    }

    /// <summary>Highest configured achievement id plus one: the size of the progress arrays.</summary>
    public int achievementSlots => achievements.Count == 0 ? 0 : achievements.Values.Max(a => a.id) + 1;

    /// <summary>
    /// Registers the reset that makes the next read of instance load the config afresh.
    /// </summary>
    static GameCenter_GPGSConfig() => ProcessState.Register(typeof(GameCenter_GPGSConfig), ResetInstance);

    internal static void ResetInstance() => _instance = null;
}
