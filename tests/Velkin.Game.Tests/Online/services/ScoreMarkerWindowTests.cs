/*
 * Lays a road in a rendered window, hands two scores to a ScoreMarkerManager and checks the result
 * both as objects and as pixels. The manager is wired up on an inactive object, then activated,
 * given the scores and run for a frame, after which the camera moves and a screenshot is taken.
 * The picture is written to a screenshots folder under the test's base directory before the
 * assertions run, so it can still be looked at when they fail.
 */
using Velkin.Game.Tests.Road;
using Velkin.TestKit;
using Velkin.Game.Content.Online;
using Velkin.Game.Content.Road;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Online;

[Collection("Window")]
public sealed class ScoreMarkerWindowTests : RoadWindowFixture
{
    public ScoreMarkerWindowTests(WindowFixture window) : base(window)
    {
    }

    [WindowFact]
    public void Scores_handed_to_the_markers_stand_as_named_signs_beside_the_road()
    {
        RenderSettings.fog = false;
        RenderSettings.ambientSkyColor = new Color(0.6f, 0.62f, 0.7f);
        RenderSettings.ambientEquatorColor = new Color(0.55f, 0.52f, 0.5f);
        RenderSettings.ambientGroundColor = new Color(0.4f, 0.35f, 0.3f);
        var (builder, _, cam) = LayRoad(11, new Vector3(10f, 0f, 0f));

        var go = new GameObject("Markers");
        // The object stays inactive until the template and the delegates are set, so the component
        // is not activated without them.
        go.SetActive(false);
        var markers = go.AddComponent<ScoreMarkerManager>();
        markers.markerTemplate = ScoreMarkerTemplate.Get();
        markers.Connect(_ => { }, _ => { }, visit => builder.ForEachActiveSection(s => visit(s)), static () => null);
        go.SetActive(true);
        markers.OnScoresReceived(
        [
            new LeaderboardScore { player = new("1", "Mika", "Mika"), value = 60_000 },
            new LeaderboardScore { player = new("2", "Sol", "Sol"), value = 90_000 },
        ]);
        Runtime.Frame(Step);
        cam.transform.position = new Vector3(2f, 3.5f, RoadSections.DriverStartZ + 42f);
        for (int i = 0; i < 3; i++) Runtime.Frame(Step);

        var shot = Screenshots.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "score-markers.png"), shot.EncodeToPNG());

        Assert.Equal(2, EngineObject.FindObjectsOfType<ScoreMarker>().Length);
        // One pixel in four is sampled, so 200 yellow samples stand for about 800 pixels of the
        // picture.
        int yellow = 0;
        for (int y = 0; y < shot.height; y += 2)
            for (int x = 0; x < shot.width; x += 2)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.r > 200 && c.g > 150 && c.b < 90) yellow++;
            }
        Assert.True(yellow > 200, $"no sign or ground line in view ({yellow} yellow samples)");
    }
}
