using Velkin.Game.Road;
using Velkin.TestKit;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

[Collection("Window")]
public sealed class RoadWindowTests : RoadWindowFixture
{
    public RoadWindowTests(WindowFixture window) : base(window)
    {
        // The asphalt colours below are the first theme's; a test before may have left another in use.
        ThemeInfo.SetTheme(0);
    }

    [WindowFact]
    public void The_road_reads_as_a_road_through_each_kind_of_section_within_the_draw_budget()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = 75f;
        RenderSettings.fogEndDistance = 350f;
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.58f, 0.65f);
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.48f, 0.45f);
        RenderSettings.ambientGroundColor = new Color(0.35f, 0.3f, 0.25f);
        var (builder, body, cam) = LayRoad(2026, new Vector3(8f, 0f, 0f));

        var wanted = new HashSet<string>(["Straight", "Bridge", "Tunnel", "Cliff", "Hill"]);
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        for (int frame = 0; frame < 6000 && wanted.Count > 0; frame++)
        {
            body.position += new Vector3(0f, 0f, 2f);
            Runtime.Frame(Step);
            WorldSection? shown = null;
            builder.ForEachActiveSection(s =>
            {
                float into = body.position.Z - Math.Min(s.GetStartPoint().position.Z, s.GetEndPoint().position.Z);
                if (shown is null && wanted.Contains(s.name) && into is > -40f and < -30f) shown = s;
            });
            if (shown is null) continue;
            wanted.Remove(shown.name);

            // Laid props merge over the frames after their lay; the road runs past far faster than a car, so it
            // waits here for what a car would find merged.
            for (int wait = 0; wait < 600 && EngineObject.FindObjectsOfType<SectionPropBatch>().Any(b => b.merging); wait++) Runtime.Frame(Step);
            var start = shown.GetStartPoint().position;
            cam.transform.position = start + new Vector3(0f, 4.5f, -14f);
            var shot = Screenshots.Capture();
            File.WriteAllBytes(Path.Combine(folder, "road-" + shown.name.ToLowerInvariant() + ".png"), shot.EncodeToPNG());

            int asphalt = 0;
            for (int y = 0; y < shot.height / 3; y += 2)
                for (int x = shot.width / 3; x < shot.width * 2 / 3; x += 2)
                {
                    Color32 c = shot.GetPixel(x, y);
                    if (Math.Abs(c.r - c.g) < 14 && Math.Abs(c.b - c.g) < 24 && c.r is > 30 and < 130) asphalt++;
                }
            Assert.True(asphalt > 300, $"{shown.name}: no road below the camera ({asphalt} asphalt samples)");
            // One baked mesh and one merged prop mesh per section in view, and one draw per roadside hazard
            // (breakables, throwers, perched crows: they break, turn or fly off, so they stay out of the merge).
            Assert.InRange(Graphics.lastFrameStats.drawCalls - HazardDraws(), 1, 12);
        }
        Assert.Empty(wanted);
    }

    private static int HazardDraws() =>
        EngineObject.FindObjectsOfType<MeshRenderer>().Count(r => r.enabled && r.isVisible
            && (r.GetComponentInParent<Unbatched>(includeInactive: true) is not null || r.GetComponentInParent<DestructibleRoot>(includeInactive: true) is not null));
}
