/*
 * Runs an OscillatingMover and a TriggerZone through runtime frames and compares positions and
 * event order with fixed expectations. The zone tests share three helpers: Zone builds a
 * configured zone whose events append to a Log, Car builds a body of five colliders, and Drive
 * moves that body forward frame by frame. Each test that runs frames calls VehicleRig.Boot before
 * it creates its objects. The log lists are compared whole, so an extra, missing or reordered
 * event fails a test.
 */
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Road;

/// <summary>The bobbing mover, and the trigger zone's per-object counting, once-only mode and delay.</summary>
[Collection("Runtime")]
public sealed class MoverAndTriggerZoneTests
{
    private const float Frame = VehicleRig.Frame;

    /// <summary>
    /// The peak is half of height: with height 2 and speed 1 the sine gives 1 at 0.5 s and -1 at
    /// 1.5 s, a period of 2 s. Wave is called directly, so no frame has to run.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, -1f)]
    public void The_mover_follows_its_sine(float t, float expected)
    {
        var mover = new GameObject("Bob").AddComponent<OscillatingMover>();
        mover.speed = 1f;
        mover.height = 2f;
        Assert.Equal(expected, mover.Wave(t), 4);
    }

    [Fact]
    public void A_mover_with_side_offsets_holds_them_frame_after_frame_and_follows_an_outside_move()
    {
        VehicleRig.Boot();
        var go = new GameObject("Bob");
        go.transform.position = new Vector3(10f, 0f, 20f);
        var mover = go.AddComponent<OscillatingMover>();
        mover.useUnscaledTime = false;
        mover.height = 2f;
        mover.posOffset = new Vector3(1f, 3f, -2f);
        Runtime.Frame(Frame);
        // Start plus offset gives 10 + 1 = 11 and 20 - 2 = 18. The loop below expects the same
        // values again, so an offset added anew to the already moved position would show as 12 on
        // the next frame.
        var first = go.transform.position;
        Assert.Equal(11f, first.X, 4);
        Assert.Equal(18f, first.Z, 4);
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame(Frame);
            var p = go.transform.position;
            Assert.Equal(11f, p.X, 4);
            Assert.Equal(18f, p.Z, 4);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        // The wave swings 1 m either way about the Y offset of 3, so Y runs from 2 to 4. The slack
        // covers frames that sample the sine just beside its peak.
        Assert.InRange(minY, 1.95f, 2.05f);
        Assert.InRange(maxY, 3.95f, 4.05f);

        // Carried elsewhere (its section laid again): the offsets hold from the new place.
        go.transform.position = new Vector3(-5f, 0f, 300f);
        Runtime.Frame(Frame);
        Runtime.Frame(Frame);
        // The place set from outside counts as already offset: X stays at -5 and is not pushed on
        // to -4, nor Z to 298.
        Assert.Equal(-5f, go.transform.position.X, 3);
        Assert.Equal(300f, go.transform.position.Z, 3);
    }

    private sealed class Log
    {
        public readonly List<string> lines = new();
    }

    /// <summary>A zone 10 m long across the origin, reporting into a log.</summary>
    private static (TriggerZone zone, Log log) Zone(bool once = false, float delay = 0f)
    {
        var go = new GameObject("Zone");
        // Kept inactive while it is built, so that the zone wakes with its layer, delay and
        // listeners in place.
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20f, 6f, 10f);
        var zone = go.AddComponent<TriggerZone>();
        zone.detectionLayer = 1 << GameLayers.Vehicle;
        zone.detectOnlyOnce = once;
        zone.delay = delay;
        var log = new Log();
        zone.onEnter.AddListener(() => log.lines.Add("enter"));
        zone.onExit.AddListener(() => log.lines.Add("exit"));
        zone.onOccupied.AddListener(() => log.lines.Add("occupied"));
        zone.onVacant.AddListener(() => log.lines.Add("vacant"));
        // This listener is attached before the first activation, yet the expected logs do not
        // begin with a reset: waking for the first time must not raise it.
        zone.onReset.AddListener(() => log.lines.Add("reset"));
        go.SetActive(true);
        return (zone, log);
    }

    /// <summary>A kinematic car body with four wheel boxes and a hull box, all on the vehicle layer.</summary>
    private static Rigidbody Car(float z, int layer = GameLayers.Vehicle)
    {
        var car = new GameObject("Car") { layer = layer };
        car.transform.position = new Vector3(0f, 1f, z);
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // The entry at (0, 0) is the hull, the others are wheels. The wheels reach 1.3 + 0.3 = 1.6
        // m from the centre, so the car overlaps the 10 m zone from about Z -6.6 to 6.6.
        foreach (var (x, zz) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f), (0f, 0f) })
        {
            var part = new GameObject("Part", car.transform) { layer = layer };
            part.transform.localPosition = new Vector3(x, 0f, zz);
            part.AddComponent<BoxCollider>().size = zz == 0f ? new Vector3(1.6f, 1f, 3f) : new Vector3(0.3f, 0.6f, 0.6f);
        }
        return body;
    }

    private static void Drive(Rigidbody car, float toZ, float speed = 15f)
    {
        while (car.transform.position.Z < toZ)
        {
            car.transform.position += new Vector3(0f, 0f, speed * Frame);
            Runtime.Frame(Frame);
        }
        // A closing frame with the car at rest, so that contacts changed by the last step are
        // reported before the caller asserts.
        Runtime.Frame(Frame);
    }

    [Fact]
    public void A_car_of_five_colliders_enters_and_leaves_once_and_other_layers_are_ignored()
    {
        VehicleRig.Boot();
        var (zone, log) = Zone();
        var ignored = Car(-30f, GameLayers.Driver);
        var car = Car(-20f);
        Drive(car, 0f);
        Assert.Equal(["occupied", "enter"], log.lines);
        Assert.True(zone.isOccupied);
        Assert.Single(zone.detectedEntities);
        // Entries are keyed by the body's object and hold how many of its colliders are inside,
        // which is how five contacts make one enter and one exit.
        Assert.Equal(5, zone.detectedEntities[car.gameObject]);
        Drive(car, 20f);
        Drive(ignored, 20f);
        Assert.Equal(["occupied", "enter", "exit", "vacant"], log.lines);
        Assert.False(zone.isOccupied);
    }

    [Fact]
    public void A_once_only_zone_reports_each_kind_once_until_it_is_disabled_and_enabled_again()
    {
        VehicleRig.Boot();
        var (zone, log) = Zone(once: true);
        var first = Car(-20f);
        Drive(first, 20f);
        var second = Car(-20f);
        Drive(second, 20f);
        Assert.Equal(["occupied", "enter", "exit", "vacant"], log.lines);
        // The second car raised no events, but its colliders must still be counted out again.
        Assert.Empty(zone.detectedEntities);

        // No frame runs between the two calls; switching off and on is itself enough to log the
        // reset and arm the four reports again.
        zone.gameObject.SetActive(false);
        zone.gameObject.SetActive(true);
        var third = Car(-20f);
        Drive(third, 20f);
        Assert.Equal(["occupied", "enter", "exit", "vacant", "reset", "occupied", "enter", "exit", "vacant"], log.lines);
    }

    [Fact]
    public void A_delayed_zone_reports_two_seconds_of_game_time_after_the_entry_and_sends_its_messages()
    {
        VehicleRig.Boot();
        var (zone, log) = Zone(delay: 2f);
        // The probe has a method for the first name and none for the second, which must pass
        // without an exception.
        zone.onEnterMessages = ["Entered", "NoSuchOperation"];
        var car = Car(-8f);
        var probe = car.gameObject.AddComponent<MessageProbe>();
        float entered = -1f;
        for (int i = 0; i < 150 && log.lines.Count == 0; i++)
        {
            car.transform.position += new Vector3(0f, 0f, 0.1f);
            Runtime.Frame(Frame);
            // Occupancy turns true on contact, ahead of the delayed events, so it marks the start
            // of the wait.
            if (entered < 0f && zone.isOccupied) entered = Time.time;
        }
        Assert.True(entered >= 0f);
        Assert.Equal(["occupied", "enter"], log.lines);
        Assert.InRange(Time.time - entered, 2f - 0.001f, 2f + Frame * 2f);
        Assert.Equal(1, probe.entered);
    }
}

/// <summary>Counts the messages a trigger zone sends to the object that entered.</summary>
public sealed class MessageProbe : Behaviour
{
    public int entered;

    /// <summary>
    /// Found through the string "Entered" in onEnterMessages, so the two names must change
    /// together.
    /// </summary>
    public void Entered() => entered++;
}
