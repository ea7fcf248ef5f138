/*
 * Lines up an instance of each named vehicle template on a flat road, photographs the row in
 * groups and checks each picture for paint and draw calls. The constructor resets the window and
 * registers the content before the test asks for any template. One list of names sets the order of
 * the row, the width of the ground and the grouping, so a vehicle's index times the spacing is its
 * x position throughout.
 */
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

[Collection("Window")]
public sealed class VehicleWindowTests : AppFixture
{
    private static readonly Color Sky = new(0.56f, 0.74f, 0.94f);
    private const int PerShot = 5;
    private const float Spacing = 4.2f;

    public VehicleWindowTests(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        ContentManifest.RegisterAll();
    }

    [WindowFact]
    public void Every_vehicle_stands_in_a_row_within_the_draw_budget()
    {
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.58f, 0.65f);
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.48f, 0.45f);
        RenderSettings.ambientGroundColor = new Color(0.35f, 0.3f, 0.25f);
        SceneParts.Sun(null, "Sun", new Vector3(45f, -30f, 0f), new Color(1f, 0.96f, 0.88f), 1f);
        // The two ghosts are appended last, so they stand at the far end of the row, in the group
        // or groups that close it.
        var names = VehicleRig.AllVehicles().Select(r => (string)r[0]).Concat(["GhostCar", "GhostBike"]).ToList();
        var ground = new GameObject("Ground") { layer = GameLayers.Ground };
        ground.transform.position = new Vector3(names.Count * Spacing / 2f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(names.Count * Spacing + 40f, 1f, 60f);
        SceneParts.Mesh(null, "Asphalt", Meshes.Flat(names.Count * Spacing + 40f, 60f, new Color(0.33f, 0.33f, 0.35f), 10f), new Vector3(names.Count * Spacing / 2f, 0f, 0f), look: Looks.lit);
        var vehicles = names.Select((n, i) => EngineObject.Instantiate(VehicleRig.Template(n), new Vector3(i * Spacing, 0f, 0f), Quaternion.Euler(0f, 145f, 0f)).GetComponent<Vehicle>()!).ToList();
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, Vector3.Zero, Sky, 50f);
        Runtime.RunFrames(30, Step);

        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        for (int first = 0; first < names.Count; first += PerShot)
        {
            int count = Math.Min(PerShot, names.Count - first);
            // Halfway between the group's first and last vehicle: with seven names the second shot
            // has first 5 and count 2, so x is 5.5 × 4.2 = 23.1.
            var centre = new Vector3((first + (count - 1) / 2f) * Spacing, 0.7f, 0f);
            cam.transform.position = centre + new Vector3(0f, 3.2f, -12f);
            cam.transform.LookAt(centre);
            var shot = Screenshots.Capture();
            File.WriteAllBytes(Path.Combine(folder, $"vehicles-{first / PerShot + 1}.png"), shot.EncodeToPNG());
            int painted = 0;
            for (int y = 0; y < shot.height; y += 3)
                for (int x = 0; x < shot.width; x += 3)
                {
                    Color32 c = shot.GetPixel(x, y);
                    // Paint is a sample whose channels spread by more than 60. The asphalt's own
                    // grey spreads by about 5; the sky's spreads by about 97, so only the test for
                    // strong blue keeps it out.
                    if (Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 60 && !(c.b > c.r && c.b > 180)) painted++;
                }
            // A group that reaches the second-to-last place, where the ghosts begin, may show
            // little paint; the draw-call limit below still holds for it.
            Assert.True(painted > 100 || first + count > names.Count - 2, $"vehicles {first}..{first + count - 1}: little paint in view ({painted})");
            // Body, glass and wheels of a handful of vehicles: a few draws each.
            Assert.InRange(Graphics.lastFrameStats.drawCalls, 1, 300);
        }
        Assert.All(vehicles, v => Assert.False(v.crashed));
    }
}
