using System.Runtime.CompilerServices;
using Velkin.Autopilot;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Xunit.Abstractions;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>Runs played one after another through the keys, headless: what a finished run leaves behind.</summary>
[Collection("Runtime")]
public sealed class RunsLeaveNothingBehindTests : AppFixture
{
    private readonly ITestOutputHelper output;

    public RunsLeaveNothingBehindTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_finished_runs_scene_is_collected_after_the_next_runs_and_the_section_pool_holds_only_what_the_road_had_out_at_once()
    {
        // Far enough that the road hands its first sections back to the pool during the run.
        using var pilot = new Pilot(seed: 11) { crashAfter = (380f, 460f), uncapped = true };
        var peak = new Dictionary<string, int>(StringComparer.Ordinal);
        int longestChain = 0;
        pilot.afterFrame = () =>
        {
            if (WorldBuilder.sectionsPool is not { } pool || !pool) return;
            for (int k = 0; k < pool.templateCount; k++)
                peak[pool.objects[k].name] = Math.Max(peak.GetValueOrDefault(pool.objects[k].name), pool.CheckedOut(k));
            if (WorldBuilder.instance is { } builder && builder) longestChain = Math.Max(longestChain, builder.activeSectionCount);
        };
        Assert.True(pilot.Boot(), "the title screen never came");
        Assert.True(pilot.PlayRun().reachedGameOver);
        var firstRun = HoldWeakly();
        for (int i = 0; i < 3; i++) pilot.PlayRun();
        output.WriteLine(pilot.summary.ToString());
        Assert.Empty(pilot.summary.exceptions);
        Assert.Empty(pilot.summary.errors);

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.All(firstRun, held => Assert.False(held.reference.IsAlive, $"the first run's {held.what} is still reachable"));

        // Sections are reused: each template has as many instances as the road ever had out at once (one made
        // up front), and every one out is in the road's chain.
        var sections = WorldBuilder.sectionsPool!;
        int outNow = 0;
        for (int k = 0; k < sections.templateCount; k++)
        {
            string name = sections.objects[k].name;
            Assert.Equal(Math.Max(1, peak.GetValueOrDefault(name)), sections.IdleCount(k) + sections.CheckedOut(k));
            outNow += sections.CheckedOut(k);
        }
        Assert.Equal(WorldBuilder.instance!.activeSectionCount, outNow);
        // The chain spans the keep-behind and build-ahead distances: no more than four sections of 100 m or more.
        Assert.InRange(longestChain, 2, 4);
    }

    // Out of line, so no local of the test keeps the objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string what, WeakReference reference)> HoldWeakly()
    {
        var game = GameManager.instance!;
        return
        [
            ("game manager", new WeakReference(game)),
            ("vehicle", new WeakReference(game.playerVehicle!.gameObject)),
            ("road builder", new WeakReference(WorldBuilder.instance!)),
            ("start section", new WeakReference(GameObject.Find(WorldBuilder.StartSectionName)!)),
        ];
    }
}
