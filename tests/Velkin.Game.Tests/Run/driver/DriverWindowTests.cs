/*
 * Renders seated, standing and thrown drivers in a window and judges the pictures by counting
 * pixels, so a driver who exists but can't be seen still fails. The constructor resets the window
 * and registers content, layers and rig factories, which the tests need before they can build a
 * vehicle. Each test then sets the lights, builds its scene and camera, runs frames so poses and
 * rendering catch up, and only then captures. Painted counts coloured samples in one shot and
 * Differing compares two shots. Save leaves a PNG of the view for a person to look at, while the
 * assertions take captures of their own.
 */
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Content.Drivers;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The two rigs seated, every costume standing in rows, and a driver thrown from a crash, as a player sees them.</summary>
[Collection("Window")]
public sealed class DriverWindowTests : AppFixture
{
    /// <summary>
    /// As bytes this is about (143, 189, 240). Its channels spread by 97, so it would count as
    /// paint in Painted but for the rule there that drops strong blues; a sky with blue at 180 or
    /// below would be counted as driver.
    /// </summary>
    private static readonly Color Sky = new(0.56f, 0.74f, 0.94f);

    public DriverWindowTests(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        // The rigs' own boot resets the runtime, which would close the window: register what they need here.
        ContentManifest.RegisterAll();
        GameLayers.Register();
        // Entries without a builder are skipped. The others are registered under their path
        // resolved against the resource root, so that loading by that path finds the factory.
        foreach (var entry in DriverRigs.entries)
            if (entry.build is { } build) Resources.RegisterFactory(entry.Resolve(Velkin.Game.App.Global.ResourceRoot), build);
        GameManager.gameStarted = GameManager.introMode = false;
    }

    private static void Lights()
    {
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.58f, 0.65f);
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.48f, 0.45f);
        RenderSettings.ambientGroundColor = new Color(0.35f, 0.3f, 0.25f);
        SceneParts.Sun(null, "Sun", new Vector3(40f, -150f, 0f), new Color(1f, 0.96f, 0.88f), 1f);
    }

    /// <summary>
    /// The PNG goes into a screenshots folder beside the test binaries, and a later run with the
    /// same name overwrites it.
    /// </summary>
    private static string Save(string name)
    {
        var shot = Screenshots.Capture();
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, shot.EncodeToPNG());
        return path;
    }

    // Samples that are neither sky nor grey ground: paint, skin, cloth.
    private static int Painted(Texture2D shot)
    {
        // Every third pixel in both directions is read, about one in nine, so the thresholds in
        // the tests count samples, not pixels.
        int painted = 0;
        for (int y = 0; y < shot.height; y += 3)
            for (int x = 0; x < shot.width; x += 3)
            {
                Color32 c = shot.GetPixel(x, y);
                // The spread between the strongest and weakest channel measures colour: grey (120,
                // 118, 112) spreads by 8 and is dropped, skin such as (200, 150, 120) spreads by
                // 80 and counts. Blue above both red and 180 is taken for sky, so bright blue
                // cloth isn't counted either.
                if (Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 50 && !(c.b > c.r && c.b > 180)) painted++;
            }
        return painted;
    }

    [WindowFact]
    public void Both_rigs_sit_in_their_vehicles_and_every_costume_stands_in_rows()
    {
        Lights();
        VehicleRig.Road(200f, 200f);
        var car = DriverRig.Seated("Vehicle_Sedan", 0);
        var bike = DriverRig.Seated("Vehicle_Dirtbike", 1);
        bike.transform.position = new Vector3(3.5f, 0f, 0f);
        // Kinematic bodies aren't moved by gravity or contacts, so both vehicles stay where the
        // camera is aimed.
        foreach (var v in new[] { car, bike }) v.rBody!.isKinematic = true;
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, Vector3.Zero, Sky, 40f);
        cam.transform.position = new Vector3(6.5f, 1.5f, 4.5f);
        cam.transform.LookAt(new Vector3(1.8f, 0.9f, 0f));
        Runtime.RunFrames(20, Step);
        Assert.NotNull(car.myDriver);
        Assert.NotNull(bike.myDriver);
        Save("drivers-seated.png");
        Assert.True(Painted(Screenshots.Capture()) > 150, "the seated drivers are not in view");
        // The costume rows begin at the origin, where the vehicles would stand among them and add
        // to the painted count.
        EngineObject.Destroy(car.gameObject);
        EngineObject.Destroy(bike.gameObject);

        var costumes = CostumeInfoSet.instance!.data;
        const int perRow = 16;
        for (int i = 0; i < costumes.Length; i++)
        {
            var template = costumes[i].LoadPrefab();
            Assert.True(template is not null, $"costume {costumes[i].id} has no figure");
            // Columns are 0.9 m apart and rows 1.4 m: costume 17 is in column 1 of row 1, at (0.9,
            // 0, 1.4).
            var doll = EngineObject.Instantiate(template!, new Vector3((i % perRow) * 0.9f, 0f, (i / perRow) * 1.4f), Quaternion.Euler(0f, 200f, 0f));
            doll.name = costumes[i].id;
        }
        // Rounds up so that a part-filled last row counts: 33 costumes give (33 + 15) / 16 = 3
        // rows.
        int rows = (costumes.Length + perRow - 1) / perRow;
        // The sixteen columns run from x = 0 to 13.5, and 16 * 0.45 - 0.45 = 6.75 is their middle.
        // The aim point moves back with the number of rows.
        cam.transform.position = new Vector3(perRow * 0.45f - 0.45f, 3.2f, -6.5f);
        cam.transform.LookAt(new Vector3(perRow * 0.45f - 0.45f, 0.6f, rows * 0.5f));
        Runtime.RunFrames(10, Step);
        Save("driver-costumes.png");
        Assert.True(Painted(Screenshots.Capture()) > 2000, "the costume rows are not in view");
        // The lower bound shows that the frame drew something; the upper one caps what the full
        // set of costumes may cost.
        Assert.InRange(Graphics.lastFrameStats.drawCalls, 1, 1500);
    }

    /// <summary>Pixels that differ clearly between two shots of the same size.</summary>
    private static int Differing(Texture2D a, Texture2D b)
    {
        // Every second pixel is compared, and the first shot's size sets the loops, so the second
        // must be at least as large.
        int differing = 0;
        for (int y = 0; y < a.height; y += 2)
            for (int x = 0; x < a.width; x += 2)
            {
                Color32 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // The three channel differences are added up: 15 + 10 + 16 = 41 counts as changed,
                // while 40 or less is taken as noise.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) differing++;
            }
        return differing;
    }

    [WindowFact]
    public void The_seated_driver_is_seen_through_the_windows_from_the_chase_camera()
    {
        Lights();
        VehicleRig.Road(200f, 200f);
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, Vector3.Zero, Sky, 70f);
        foreach (var prefab in new[] { "Vehicle_Sedan", "Vehicle_Hatchback" })
        {
            var car = DriverRig.Seated(prefab, 0);
            // The car must stand still between the two shots, or its own movement would be counted
            // as the driver showing.
            car.rBody!.isKinematic = true;
            var target = car.transform.Find("Body/CamTarget")!;
            // Where the grounded chase settles behind a car, a little off its line as in a lane change.
            cam.transform.position = target.position + new Vector3(1.2f, 2.4f, -4.2f);
            cam.transform.LookAt(target);
            Runtime.RunFrames(20, Step);
            Assert.NotNull(car.myDriver);
            Save($"driver-through-glass-{prefab}.png");
            var seen = Screenshots.Capture();

            var renderers = car.myDriver!.GetComponentsInChildren<Renderer>();
            // Only the driver's renderers go off; car, camera and light stay the same, so the
            // samples that change are those where he showed through the glass.
            foreach (var r in renderers) r.enabled = false;
            Runtime.RunFrames(2, Step);
            int showing = Differing(seen, Screenshots.Capture());
            Assert.True(showing > 80, $"the driver in the {prefab} is hidden by its cabin ({showing} samples show him)");
            // The car is removed at once, so the next prefab is not pictured together with it.
            EngineObject.DestroyImmediate(car.gameObject);
        }
    }

    [WindowFact]
    public void Bike_riders_hold_the_bars_lean_into_turns_and_stand_up_in_the_air()
    {
        Lights();
        VehicleRig.Road(200f, 200f);
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, Vector3.Zero, Sky, 30f);
        foreach (var prefab in new[] { "Vehicle_Dirtbike", "Vehicle_Chopper", "Vehicle_Scooter", "Vehicle_Sportster", "Vehicle_Unicycle" })
        {
            var bike = DriverRig.Seated(prefab, 0);
            // The catalogue entry is set before the first frames run. First throws if no entry
            // names the prefab.
            bike.vehicleInfo = VehicleInfoSet.instance!.data.First(v => v.prefabName == prefab);
            bike.rBody!.isKinematic = true;
            var driver = bike.myDriver!;
            var torso = driver.mainBody!.transform;
            var bars = bike.steeringWheelRoot!;
            Runtime.RunFrames(2, Step);
            var animator = driver.myAnimator!;
            // The lean and airborne values as the seated rider sets them from the bike's steering and flight.
            foreach (var (pose, position, airborne) in new[] { ("cruise", 0f, -1f), ("left", -1f, -1f), ("right", 1f, -1f), ("air", 0f, 1f) })
            {
                // From ahead and to the side, where a lean and a crouch both show.
                cam.transform.position = new Vector3(2.2f, 1.7f, 3.4f);
                cam.transform.LookAt(new Vector3(0f, 0.95f, 0f));
                // The values are written again before each frame, so the pose settles on them even
                // where the rider's own update sets them too.
                for (int frame = 0; frame < 30; frame++)
                {
                    animator.SetFloat(RidingAnimation.RiderPosition, position);
                    animator.SetFloat(RidingAnimation.Airborne, airborne);
                    Runtime.Frame(Step);
                }
                Save($"rider-{prefab}-{pose}.png");

                // The dot product is the sine of the torso's tilt towards the bike's front: 0 is
                // upright, 0.5 is 30 degrees forward, and negative is leaning back. The clamp
                // keeps a rounding error just past 1 from turning the arcsine into NaN.
                float forward = MathF.Asin(Math.Clamp(Vector3.Dot(torso.up, bike.transform.forward), -1f, 1f)) * 180f / MathF.PI;
                Assert.True(forward is > -10f and < 70f, $"on the {prefab} ({pose}) the rider leans {forward:0} degrees forward");
                foreach (var (hand, anchor) in new[] { (driver.leftHand!, Vehicle.LeftHandAnchorName), (driver.rightHand!, Vehicle.RightHandAnchorName) })
                {
                    // The anchors are children of the steering root, so they turn with the bars,
                    // and the hands must stay within 3 cm of them in each pose.
                    float gap = Vector3.Distance(hand.position, bars.Find(anchor)!.position);
                    Assert.True(gap < 0.03f, $"on the {prefab} ({pose}) {hand.name} is {gap:0.00} m off the bars");
                }
            }
            EngineObject.DestroyImmediate(bike.gameObject);
        }
    }

    [WindowFact]
    public void A_driver_thrown_from_a_crash_flies_in_one_piece()
    {
        Lights();
        VehicleRig.Road(3000f);
        var barrier = new GameObject("Barrier") { layer = GameLayers.Ground };
        barrier.transform.position = new Vector3(0f, 0.5f, 40f);
        // Centred at (0, 0.5, 40), the box is a wall 1 m high standing on the road, from x = -30
        // to 30, too wide for the car to miss.
        barrier.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 1f);
        var vehicle = DriverRig.Seated("Vehicle_Sedan");
        var driver = vehicle.myDriver!;
        var cam = SceneParts.Camera(null, "Main Camera", Vector3.Zero, Vector3.Zero, Sky, 50f);
        VehicleRig.Run(0.2f);
        VehicleRig.Launch(vehicle);
        // Both conditions matter: the driver may be ejected while still low beside the wreck, and
        // the picture needs him in the clear above 3 m. The wait gives up after 600 frames.
        Assert.True(Runtime.RunUntil(() => driver.ejected && driver.mainBody!.position.Y > 3f, 600, VehicleRig.Frame), "the driver was never thrown high");
        // Aimed where the torso will be when the picture is taken, three frames on.
        var torso = driver.mainBody!.transform.position + driver.mainBody.velocity * (3f / 60f);
        cam.transform.position = torso + new Vector3(6f, 1f, -2f);
        cam.transform.LookAt(torso);
        Runtime.RunFrames(1, Step);
        Save("driver-thrown.png");
        // One body seen from over 6 m away covers few samples, so the bar is far lower than for
        // the costume rows.
        Assert.True(Painted(Screenshots.Capture()) > 40, "the thrown driver is not in view");
    }
}
