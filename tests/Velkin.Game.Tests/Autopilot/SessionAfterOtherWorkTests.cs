using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Tests.App;

namespace Velkin.Game.Tests.Autopilot;

/// <summary>
/// A session's course hangs on its seed, not on what the process did before it: the tests of one process share
/// the physics library's counters, the types' statics and the caches, and a session played after other work must
/// drive as it did when it came first.
/// </summary>
[Collection("Runtime")]
public sealed class SessionAfterOtherWorkTests : AppFixture
{
    private const int Seed = 23, DrivenFrames = 360;

    [Fact]
    public void A_drive_from_the_title_goes_the_same_way_played_first_and_after_a_scene_that_made_and_destroyed_many_bodies()
    {
        var first = Drive("first");
        MakeAndDestroyBodies(count: 800);
        var again = Drive("again");

        Assert.Equal(DrivenFrames, first.path.Count);
        // The car went somewhere: a session stuck at its start would repeat itself whatever leaked into it.
        Assert.True(Vector3.Distance(first.path[0], first.path[^1]) > 30f, $"the car went from {first.path[0]} to {first.path[^1]}");
        for (int i = 0; i < first.path.Count; i++)
            Assert.True(first.path[i] == again.path[i], $"frame {i} of the drive: {first.path[i]} played first, {again.path[i]} after the other scene");
        // The end screens' draws (the prize banner's chance, the prize, the gift) come from the session's seed too,
        // though the process put their statics back before the session seeded its streams.
        Assert.Equal(first.endScreenDraws, again.endScreenDraws);
    }

    private sealed record Session(List<Vector3> path, (float banner, int prize, double gift) endScreenDraws);

    // Boots the game with empty saves, clicks the title's drive button, and steers left and then right; the car's
    // position after every frame, then what the end screens would draw next.
    private Session Drive(string name)
    {
        StartAfresh(Directory.CreateDirectory(Path.Combine(folder, name)).FullName);
        var path = new List<Vector3>();
        using var pilot = new Pilot(Seed);
        Assert.True(pilot.Boot(), "the title screen never came");
        var hud = HUDManager.instance!;
        pilot.Click((RectTransform)hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!);
        Assert.True(pilot.Until(() => GameManager.gameStarted && GameManager.instance?.playerVehicle?.rBody is not null, 60 * 30), "the drive button started no run");
        var body = GameManager.instance!.playerVehicle!.rBody!;
        pilot.afterFrame = () => path.Add(body.position);
        pilot.HoldWhile(KeyCode.LeftArrow, static () => true, DrivenFrames / 3);
        pilot.HoldWhile(KeyCode.RightArrow, static () => true, DrivenFrames / 3);
        pilot.Frames(DrivenFrames - 2 * (DrivenFrames / 3));
        pilot.afterFrame = null;
        Assert.Empty(pilot.summary.exceptions);
        return new Session(path, (GameOverScreen.randomValue(), PrizeScreenCameraController.randomIndex(1 << 20), GiftScreen.randomValue()));
    }

    // A scene of its own: boxes dropped in a pile on a floor, stepped until they meet, then all destroyed.
    private void MakeAndDestroyBodies(int count)
    {
        StartAfresh(Directory.CreateDirectory(Path.Combine(folder, "pile")).FullName);
        var floor = new GameObject("Floor") { layer = GameLayers.Ground }.AddComponent<BoxCollider>();
        floor.size = new Vector3(60f, 1f, 60f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var boxes = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var box = new GameObject("Box");
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            box.transform.position = new Vector3(i % 10 * 1.5f - 7f, 1f + i / 100 * 1.5f, i / 10 % 10 * 1.5f - 7f);
            boxes.Add(box);
        }
        for (int frame = 0; frame < 60; frame++) Runtime.Frame(Step);
        foreach (var box in boxes) EngineObject.Destroy(box);
        EngineObject.Destroy(floor.gameObject);
        Runtime.Frame(Step);
    }
}
