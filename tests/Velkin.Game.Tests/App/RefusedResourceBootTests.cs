/*
 * Boots the game over a copy of its resources in which one file has been damaged or deleted, and
 * checks what it does and what it reports. Damaged prop or filter rules cost the road a detail,
 * and a run must still start and drive. A damaged section grammar must end the start with exit
 * code 1, tested both in process and through the real executable. The order is fixed: copy,
 * damage, then boot, since the boot must meet the damaged file.
 */
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Tests.App;

/// <summary>A player's start over a damaged or missing file that the road reads, from a copy of the shipped resources.</summary>
[Collection("Runtime")]
public sealed class RefusedResourceBootTests : RunFixture
{
    /// <summary>
    /// Field initializers run before the base constructor and this class's own, so this holds the
    /// root as it was before the test redirects it.
    /// </summary>
    private readonly string shippedRoot = Resources.rootDirectory;
    private readonly List<string> errors = new();

    /// <summary>
    /// The resource root and the error event are static. Pointing the root at a copy keeps the
    /// damage out of the shipped files, and each logged error is collected for the tests to count.
    /// </summary>
    public RefusedResourceBootTests()
    {
        string copy = Path.Combine(folder, "resources");
        CopyFolder(shippedRoot, copy);
        Resources.rootDirectory = copy;
        Debug.errorLogged += errors.Add;
    }

    /// <summary>
    /// Undoes both static changes before the base class cleans up, so later tests read the shipped
    /// resources again and do not add to this list.
    /// </summary>
    public override void Dispose()
    {
        Debug.errorLogged -= errors.Add;
        Resources.rootDirectory = shippedRoot;
        base.Dispose();
    }

    /// <summary>
    /// Rebuilds each file's relative path under the target. Empty folders are not carried over, and
    /// File.Copy throws on an existing file, so the target must be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The path is relative to the given root, which is the resource folder in process but the
    /// whole game folder for the executable. Text replaces the entire file.
    /// </summary>
    private static void Damage(string root, string file, string? text)
    {
        string path = Path.Combine(root, file);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
    }

    // The file, what it is made to hold (null: it is gone), and what the game says it does without it.
    [Theory]
    [InlineData("Velkin/prop_rules.txt", "Roadside\nRoadside Roadside\n", "Velkin/prop_rules:1: rule 'Roadside' reaches itself before any terminal (Roadside -> Roadside); the road is laid without its roadside props")]
    [InlineData("Velkin/prop_rules.txt", null, "Velkin/prop_rules: the grammar resource is missing; the road is laid without its roadside props")]
    [InlineData("Common/VertexFilters/filter_rules.txt", "Default\n%x Snow\n", "Common/VertexFilters/filter_rules:2: ")]
    [InlineData("Common/VertexFilters/FrostFilter.json", "{\"hueMin\": ", "Common/VertexFilters/FrostFilter: the filter is not a JSON object; the road is laid without it")]
    public void A_refused_file_the_road_reads_leaves_a_game_that_starts_a_run_and_throws_nothing(string file, string? text, string said)
    {
        Damage(Resources.rootDirectory, file, text);

        // The game's components rethrow under these tests, so any exception of a frame fails the test.
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.Game, 600), "the game scene never activated");
        Assert.True(StepUntil(() => HUDManager.instance is { } hud && hud && hud.currentScreen == HUDManager.Screen.Start, 300), "the title never showed");
        Runtime.RunFrames(120, Step);
        PressDrive(900);
        var vehicle = manager.playerVehicle!;
        // Taken after the drive has been started, so the 20 m asked for below are covered within
        // the 240 frames that follow.
        float startZ = vehicle.rBody!.position.Z;
        Runtime.RunFrames(240, Step);

        Assert.True(vehicle.rBody!.position.Z - startZ > 20f, $"the car went {vehicle.rBody!.position.Z - startZ:F1} m");
        // The end of the last section must lie over 100 m ahead of the car, which shows that
        // sections are still being laid as it drives.
        Assert.True(WorldBuilder.instance!.lastSection!.GetEndPoint().position.Z - vehicle.rBody!.position.Z > 100f, "the road was not laid ahead");
        // Assert.Single also fails on a second error. The match is by prefix because the
        // filter_rules row gives just the place, "filter_rules:2: ", and not the reason.
        Assert.StartsWith(said, Assert.Single(errors));
        // Without its prop rules the road may still hold RuleProp components, but each one found
        // must have no prop.
        if (file.StartsWith("Velkin/prop_rules", StringComparison.Ordinal))
            Assert.All(EngineObject.FindObjectsOfType<RuleProp>(), p => Assert.Null(p.prop));
    }

    [Fact]
    public void A_refused_section_grammar_stops_the_start_before_the_title_and_says_why()
    {
        Damage(Resources.rootDirectory, "Velkin/rules.txt", "Level\nLevel Level\n");

        GameLauncher.Boot(new LaunchSettings(false, false));
        // The section grammar has no fallback as the prop rules do, so the game asks to quit
        // within 60 frames, before the game scene becomes active.
        Assert.True(StepUntil(() => Application.quitRequested, 60), "the start went on");

        Assert.Equal(1, Application.exitCode);
        Assert.NotEqual(SceneCatalog.Game, activeIndex);
        Assert.Equal("Velkin/rules:1: rule 'Level' reaches itself before any terminal (Level -> Level); no road can be laid, so the game cannot start; reinstalling it restores the file", Assert.Single(errors));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_executable_over_a_refused_section_grammar_exits_with_1_and_the_reason()
    {
        // The whole folder of the executable is copied, because the resources lie beside the
        // program and the damage must stay out of the build that other tests start.
        string shipped = Path.GetDirectoryName(GameExecutable.Path())!;
        string copy = Path.Combine(folder, "game");
        CopyFolder(shipped, copy);
        Damage(copy, "resources/Velkin/rules.txt", "Level\nLevel Level\n");
        var info = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardError = true };
        // A channel of its own, so a copy of the game running beside the tests does not take this start.
        info.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(folder, "runtime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
        foreach (string a in new[] { Path.Combine(copy, "Velkin.dll"), "--headless", "--frames", "600", "--data-dir", Path.Combine(folder, "data") }) info.ArgumentList.Add(a);

        using var game = System.Diagnostics.Process.Start(info)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(25)), "the game did not end");

        Assert.Equal(1, game.ExitCode);
        Assert.Contains("error: Velkin/rules:1: rule 'Level' reaches itself before any terminal (Level -> Level); no road can be laid, so the game cannot start", stderr);
    }
}
