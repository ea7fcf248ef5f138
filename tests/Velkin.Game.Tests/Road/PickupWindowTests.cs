/*
 * Spawns one pickup of each kind in a row across a laid road, photographs it from 9 m behind and
 * checks the picture and the frame's draw calls. The screenshot is also written beside the test
 * binaries for viewing by eye.
 */
using Velkin.TestKit;
using Velkin.Game.Content.Pickups;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Road;

[Collection("Window")]
public sealed class PickupWindowTests : RoadWindowFixture
{
    public PickupWindowTests(WindowFixture window) : base(window)
    {
    }

    [WindowFact]
    public void The_pickups_read_as_what_they_are_over_the_road_within_the_draw_budget()
    {
        var pool = PickupTemplates.AddPool(new GameObject("Pickups").transform);
        var (_, body, cam) = LayRoad(2026, new Vector3(10f, 0f, 0f));
        float z = body.position.Z + 12f;
        foreach (int kind in PickupManager.Kinds) pool.SpawnPickup(new Vector3(-6f + kind * 2f, 0f, z), kind);
        cam.transform.position = new Vector3(0f, 2.6f, z - 9f);
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        var shot = Screenshots.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "pickups.png"), shot.EncodeToPNG());

        // Every second pixel is read in both directions, a quarter of the picture, so more than 40
        // samples stand for roughly 160 gold pixels. The bounds want strong red, middling green
        // and little blue.
        int gold = 0;
        for (int y = 0; y < shot.height; y += 2)
            for (int x = 0; x < shot.width; x += 2)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.r > 200 && c.g is > 150 and < 230 && c.b < 90) gold++;
            }
        Assert.True(gold > 40, $"no gold coin in view ({gold} gold samples)");
        Assert.InRange(Graphics.lastFrameStats.drawCalls, 1, 120);
    }
}
