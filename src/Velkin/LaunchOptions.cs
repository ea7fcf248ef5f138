namespace Velkin;

/// <summary>Command-line options, mostly for automation: tests and CI never touch the user's folders.</summary>
public sealed record LaunchOptions
{
    public bool headless { get; init; }
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public int? seed { get; init; }
    public string? dataDir { get; init; }
    public bool television { get; init; }
    public bool simulateCutout { get; init; }

    /// <summary>A link to open (scheme://command/path), given as the one plain argument.</summary>
    public string? link { get; init; }

    /// <summary>Each scene load is written to standard output, for harnesses that watch a running copy.</summary>
    public bool logScenes { get; init; }

    /// <summary>Presses DRIVE on the title until a run starts and says so, for harnesses that test a copy in a run.</summary>
    public bool drive { get; init; }

    public const string Usage =
        "usage: Velkin [--headless] [--frames N] [--screenshot FILE] [--seed N] [--data-dir DIR] [--tv] [--cutout] [--log-scenes] [--drive] [LINK]";

    /// <summary>Parses the arguments; on a bad one gives null and the reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--headless":
                    o = o with { headless = true };
                    break;
                case "--tv":
                    o = o with { television = true };
                    break;
                case "--cutout":
                    o = o with { simulateCutout = true };
                    break;
                case "--log-scenes":
                    o = o with { logScenes = true };
                    break;
                case "--drive":
                    o = o with { drive = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out int frames) || frames < 1) { error = "--frames needs a positive number"; return null; }
                    o = o with { frames = frames };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), out int seed)) { error = "--seed needs a number"; return null; }
                    o = o with { seed = seed };
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { screenshot = shot };
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { dataDir = dir };
                    break;
                case var plain when !plain.StartsWith('-') && o.link is null:
                    if (!Uri.TryCreate(plain, UriKind.Absolute, out var uri) || uri.IsFile) { error = $"'{plain}' is not a link"; return null; }
                    o = o with { link = plain };
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        if (o.headless && o.screenshot is not null) { error = "--screenshot needs a window (drop --headless)"; return null; }
        return o;
    }
}
