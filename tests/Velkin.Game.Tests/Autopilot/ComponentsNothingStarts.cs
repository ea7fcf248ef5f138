namespace Velkin.Game.Tests.Autopilot;

/// <summary>The component types a player's session never holds active, each with the reason.</summary>
internal static class ComponentsNothingStarts
{
    /// <summary>Types that nothing in the game places or starts by its design.</summary>
    public static readonly IReadOnlyDictionary<string, string> ByDesign = new Dictionary<string, string>
    {
        ["QualityManager"] = "added only by its Create, which nothing in the game calls",
        ["TimeChecker"] = "added only by its Create, which nothing in the game calls; nothing reads the clock difference",
        ["GameCenter_GPGSManager"] = "added only by its Create, which nothing in the game calls",
        ["TarvexCloudSave"] = "nothing creates or calls the cloud save",
        ["TarvexCrashlytics"] = "nothing creates or calls the crash-report service",
        ["MissionsSystem"] = "nothing in the game creates the missions engine; it waits for a host",
        ["StatsTicker"] = "an element for a missions display that no screen has; nothing supplies its texts",
        ["TarvexBezierSpline"] = "the spline toolkit is used by nothing but a follower placed with a spline, and no scene has one",
        ["TarvexBezierSplineHandle"] = "names a spline's editing handles; no scene has a spline",
        ["TarvexSplineFollower"] = "no scene has a spline for it to follow",
        ["DebugCanvas"] = "a development overlay that nothing writes to",
        ["DebugGraph"] = "a development overlay whose data input is empty",
        ["DebuggerScreen"] = "a developer menu that nothing in the game shows",
        ["TweenSet"] = "offered to controls and animation events; nothing in the game calls it",
        ["UIBlinger"] = "the bling effect is offered to the screens, and none uses it: the coin reward has its own animation",
        ["UIBlingRenderer"] = "drawn only by the bling effect's canvas, which nothing creates",
        ["PopupOptionButton"] = "only on the generic popup templates, which nothing instantiates: no code builds a dynamic dialog",
        ["DeviceMarginSimulator"] = "has no behaviour; nothing reads it",
        ["SkyboxRenderer"] = "lives in the environment scene, which nothing loads (the theme's environment-scene load has no caller)",
        ["PlayGamesScreen"] = "opens only from the signed-in player's button, and the desktop never signs in to the games services",
        ["BackKeyButton"] = "only on the games-services screen, which the desktop never opens",
        ["ScoreMarker"] = "markers stand only at returned scores, and the desktop never signs in to fetch any",
        ["LeaderboardsScreen"] = "nothing in the game opens the leaderboards",
        ["VehicleTrialScreen"] = "nothing in the game chooses a vehicle for the trial, so the offer never shows",
        ["PackContentsScreen"] = "no data or behaviour; the pack contents screen opens only from a pack's link, which nothing offers",
        ["PackContentItem"] = "no data or behaviour; on the pack contents screen only",
        ["PackOverviewItem"] = "on the pack contents screen only; its Show has no caller",
        ["SpecialWindow"] = "on the pack contents screen only",
        ["GoogleAnalyticsClient"] = "its scene object is left out: the desktop sends no analytics, events stay in memory",
        ["AE_CoinBling"] = "no animation of the game pays a fixed reward: the coin present pays its coins itself and the best-distance reward has a receiver of its own",
    };

    /// <summary>
    /// Types placed nowhere a player's sessions reach yet, each with the reason; a temporary list, shrinking as each is
    /// placed.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> StillToPlace = new (string reason, string[] types)[]
    {
    }.SelectMany(static g => g.types.Select(t => (t, g.reason))).ToDictionary(static p => p.t, static p => p.reason);
}
