/*
 * Checks ScoreMarkerManager, which stands a marker on the road for each leaderboard score. A score
 * counts millimetres from the road's start at z = -2000, so its depth is value / 1000 - 2000. The
 * road tests lay a road with StartRoad, connect the manager to the active sections and move the
 * body forward, and scores that lie beyond the laid road wait for their section. The manager holds
 * the scores farthest first, and nextScore is the index of the nearest one still waiting, counting
 * down to -1.
 */
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.Road;
using Velkin.Game.Content.Online;
using Velkin.Game.Content.Road;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class ScoreMarkerTests : RoadFixture
{
    /// <summary>
    /// Distance of the ghost in metres, or null for none. The manager reads it through a lambda, so
    /// a test may set it after Manager has returned.
    /// </summary>
    private float? ghost;

    private ScoreMarkerManager Manager(WorldBuilder builder)
    {
        var go = new GameObject("Markers");
        // The object stays inactive until the template and the connections are set, so the
        // component does not come alive half configured.
        go.SetActive(false);
        var markers = go.AddComponent<ScoreMarkerManager>();
        markers.markerTemplate = ScoreMarkerTemplate.Get();
        markers.Connect(_ => { }, _ => { }, visit => builder.ForEachActiveSection(s => visit(s)), () => ghost);
        go.SetActive(true);
        return markers;
    }

    private static LeaderboardScore Score(string name, long value) => new() { player = new LeaderboardScore.Player(name, name, name), value = value };

    /// <summary>
    /// Sorted by depth because the search promises no order; tests can then compare names from
    /// nearest to farthest.
    /// </summary>
    private static List<ScoreMarker> Markers() => EngineObject.FindObjectsOfType<ScoreMarker>().OrderBy(m => m.transform.position.Z).ToList();

    // Markers are placed as a section's generation ends, over the frames after its lay: the drive waits for it.
    private static void Drive(Transform body, float toZ)
    {
        while (body.position.Z < toZ)
        {
            body.position += new Vector3(0f, 0f, 4f);
            Runtime.Frame(Step);
        }
        // Waits for a section still being generated, but for at most 300 frames, so a stuck road
        // fails the test instead of hanging it.
        for (int i = 0; i < 300 && WorldBuilder.instance?.sectionGenerating is not null; i++) Runtime.Frame(Step);
    }

    [Fact]
    public void Scores_land_at_their_depths_in_sections_that_exist_and_then_in_later_ones()
    {
        var (builder, body) = StartRoad(seed: 7);
        var markers = Manager(builder);
        // 100 000 is 100 m: depth -1900, on the road laid at the start; 1 500 000 and 2 500 000 lie at -500 and 500.
        markers.OnScoresReceived([Score("far", 2_500_000), Score("near", 1_500_000), Score("start", 100_000)]);
        Assert.Equal(["start"], Markers().Select(m => m.displayText!.text));
        // Held farthest first, the scores are far 0, near 1 and start 2. With start placed, index
        // 1 is the next to wait for.
        Assert.Equal(1, markers.nextScore);

        // At -650 the road ahead already covers -500 but does not reach 500, so only near is
        // added.
        Drive(body, -650f);
        var near = Markers().Single(m => m.displayText!.text == "near");
        Assert.Equal(-500f, near.transform.position.Z, 3);
        Assert.DoesNotContain(Markers(), m => m.displayText!.text == "far");

        Drive(body, 400f);
        var far = Markers().Single(m => m.displayText!.text == "far");
        Assert.Equal(500f, far.transform.position.Z, 3);
        Assert.True(far.transform.position.Y > -50f, "the marker stands on the road");
        Assert.True(far.transform.Find("GroundLine")!.GetComponent<LineRenderer>()!.positionCount >= 5);
        // No score is left waiting.
        Assert.Equal(-1, markers.nextScore);

        // Markers go with their sections.
        Drive(body, 2500f);
        Runtime.Frame(Step);
        Assert.DoesNotContain(Markers(), m => m.displayText!.text == "start");
    }

    [Fact]
    public void A_score_past_a_loop_stands_on_the_road_at_x_0_since_the_bend_after_the_loop_brings_the_road_back()
    {
        var (builder, body) = StartRoad(seed: 2031);
        WorldSection? back = null;
        // The loop covers at most 3000 * 4 m = 12 km, and the assertion after it fails if this
        // seed's road gave no such section.
        for (int i = 0; i < 3000 && back is null; i++)
        {
            body.position += new Vector3(0f, 0f, 4f);
            Runtime.Frame(Step);
            builder.ForEachActiveSection(s =>
            {
                // Only a section that starts ahead of the body will do, so that the road past it
                // can still be driven towards.
                if (back is null && s.name == RoadSections.LoopReturnName && s.GetStartPoint().position.Z > body.position.Z) back = s;
            });
        }
        Assert.NotNull(back);
        float z = back!.GetEndPoint().position.Z + 3f;
        var markers = Manager(builder);
        // Turns the depth back into a score, the reverse of value / 1000 - 2000. The cast cuts it
        // to whole millimetres, and the depth is compared to one decimal below.
        markers.OnScoresReceived([Score("past", (long)((z + 2000f) * 1000f))]);
        Drive(body, z - 100f);
        var marker = Markers().Single(m => m.displayText!.text == "past");
        Assert.Equal(0f, marker.transform.position.X);
        Assert.Equal(z, marker.transform.position.Z, 1);
        // The road there: the section that holds z starts where the bend back ended, on the centre line.
        float centre = float.NaN;
        builder.ForEachActiveSection(s =>
        {
            // If no active section spans z, centre stays NaN and the range check fails.
            if (s.GetStartPoint().position.Z <= z && s.GetEndPoint().position.Z >= z) centre = s.GetStartPoint().position.X;
        });
        Assert.InRange(centre, -0.05f, 0.05f);
    }

    [Fact]
    public void Scores_are_placed_nearest_first_and_the_ghost_joins_them()
    {
        var (builder, body) = StartRoad(seed: 3);
        var markers = Manager(builder);
        ghost = 1234.5f;
        markers.OnScoresReceived([Score("a", 5000), Score("b", 9000), Score("c", 7000)]);
        Assert.Equal(["a", "c", "b"], Markers().Select(m => m.displayText!.text));
        // The ghost belongs at 1234.5 - 2000 = -765.5, so the body stops short of it while the
        // road ahead already reaches that far.
        Drive(body, -900f);
        var ghostMarker = EngineObject.FindObjectsOfType<ScoreMarker>().Single(m => m.displayText!.text == "Ghost");
        Assert.Equal(-765.5f, ghostMarker.transform.position.Z, 3);
        Assert.Contains(markers.scores!, s => s.value == 1_234_500 && s.player.displayName == "Ghost");

        int before = Markers().Count;
        // An empty list leaves the standing markers alone and adds none.
        markers.OnScoresReceived([]);
        Assert.Equal(before, Markers().Count);
    }

    /// <summary>
    /// A bare section with just an end point, which is what limits the scores it takes. It ignores
    /// the tear-down callback, so markers placed on it are never told to go.
    /// </summary>
    private sealed class FakeSection : IScoreMarkerSection
    {
        private readonly GameObject root = new("Section");
        private readonly Transform end;

        public FakeSection(float endZ)
        {
            end = new GameObject("End", root.transform).transform;
            end.position = new Vector3(0f, 0f, endZ);
        }

        public Transform transform => root.transform;

        public Transform GetEndPoint() => end;

        public void OnTearDown(Action callback)
        {
        }
    }

    [Fact]
    public void A_section_ending_at_100_takes_the_scores_up_to_2_100_000_and_a_narrow_ground_gives_a_short_line()
    {
        Runtime.Reset();
        GameLayers.Register();
        var ground = new GameObject("Strip") { layer = GameLayers.Ground };
        // The box is centred half a metre down and 1 m high, so its top lies at y = 0. It spans x
        // from -4.5 to 4.5 and z from -150 to 250, which covers both expected markers at 50 and
        // 100.
        ground.transform.position = new Vector3(0f, -0.5f, 50f);
        ground.AddComponent<BoxCollider>().size = new Vector3(9f, 1f, 400f);
        var go = new GameObject("Markers");
        go.SetActive(false);
        var markers = go.AddComponent<ScoreMarkerManager>();
        markers.markerTemplate = ScoreMarkerTemplate.Get();
        go.SetActive(true);
        Runtime.Frame(Step);

        // The section's limit is (100 + 2000) * 1000 = 2,100,000 and is inclusive: the score on it
        // is placed, and the one a millimetre beyond must wait.
        markers.OnScoresReceived([Score("over", 2_100_001), Score("at", 2_100_000), Score("under", 2_050_000)]);
        markers.AddMarkers(new FakeSection(100f));
        var placed = Markers();
        Assert.Equal(["under", "at"], placed.Select(m => m.displayText!.text));
        // Index 0 is "over", the farthest score and the only one still waiting.
        Assert.Equal(0, markers.nextScore);
        // Of the 17 rays across the road, the ones at -4, -2, 0, 2 and 4 find the 9 m strip.
        var line = placed[0].transform.Find("GroundLine")!.GetComponent<LineRenderer>()!;
        Assert.Equal(5, line.positionCount);
        // Points are relative to the marker, hence z = 0 although it stands at 50. The line begins
        // at the positive x side and floats 0.25 above the ground.
        Assert.Equal(new Vector3(4f, 0.25f, 0f), line.GetPosition(0));
    }
}
