using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>How a run of the crash-filming set ends: the keys turn off the road, or the road brings something to crash into.</summary>
public enum CrashPlan
{
    /// <summary>A wall across the road ahead.</summary>
    Barrier,
    /// <summary>A hard turn held off the road to the left or the right until the car crashes or goes over the ground's edge.</summary>
    SteerLeft,
    SteerRight,
    /// <summary>The road's nearest bull charges the car.</summary>
    Bull,
    /// <summary>A wall across a cliff road, so the driver is thrown along the drop.</summary>
    CliffSection,
    /// <summary>A hard left off a cliff road, over the drop.</summary>
    CliffFall,
    /// <summary>A wall across the road inside a tunnel, so the driver is thrown under its roof.</summary>
    TunnelWall,
    /// <summary>A wall ahead, with Right held from a second before it through the throw to the stars.</summary>
    BarrierRightHeld,
}

/// <summary>
/// One crash of the set as the player saw it, frame by frame from the throw (the driver out of the car, or the car
/// over a drop) to the dizzy stars: whether the rendering camera had the driver's head in its picture with nothing
/// solid between, and whether it stood in a fit place (above the ground, out of every prop).
/// </summary>
public sealed record CrashFilm(string name, int theme, int frames, int seen, float longestHidden, int badSpots, string notes)
{
    public float share => frames == 0 ? 0f : seen / (float)frames;

    /// <summary>How the crash screen pictured each frame.</summary>
    public IReadOnlyList<CrashFrame> framing { get; init; } = [];

    /// <summary>Frames with the driver seen at a readable size, the head clear of the screen's title and buttons.</summary>
    public int wellFramed => framing.Count(f => f.seen && f.driverSize >= CrashFraming.ReadableSize && !f.underTitle && !f.underButtons);

    public int vehicleFilled => framing.Count(f => f.vehicleShare > CrashFraming.VehicleFill);

    /// <summary>Frames with the vehicle behind a good part of the crash screen's title.</summary>
    public int vehicleBehindTitle => framing.Count(f => f.vehicleBehindTitle > CrashFraming.TitleHidden);

    public float medianSize => framing.Count == 0 ? 0f : framing.Select(f => f.driverSize).Order().ElementAt(framing.Count / 2);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {ThemeName(theme)} | {share * 100f:F1}% | {longestHidden:F2} s | {frames} | {badSpots} | {100f * wellFramed / Math.Max(1, frames):F1}% | {medianSize * 100f:F1}% | {framing.Count(f => f.underTitle)} | {framing.Count(f => f.underButtons)} | {framing.Count(f => f.driverSize < CrashFraming.ReadableSize)} | {vehicleFilled} | {vehicleBehindTitle} | {notes} |");

    public static string ThemeName(int theme) => theme switch { 0 => "desert", 1 => "fields", 2 => "snow", _ => theme.ToString(CultureInfo.InvariantCulture) };
}

/// <summary>Plays a crash of the set from the title's drive button with the keys and films it.</summary>
public static class CrashFilming
{
    /// <summary>What can stand between the camera and the head: the ground, props and the solid scenery.</summary>
    public const int SolidMask = 1 << 0 | 1 << GameLayers.Ground | 1 << GameLayers.Props | 1 << GameLayers.Destructible;

    private const float FrameSeconds = 1f / 60f;

    /// <summary>Farther than this a thrown driver is a speck in the fog, not a driver in the picture.</summary>
    public const float MakeOutDistance = 60f;

    /// <summary>
    /// The head is inside the picture, in front of the camera, near enough to make out, and no solid thing lies
    /// between: neither a solid collider nor the opaque meshes of the driver's own vehicle or, given, of the roadside's
    /// props as they are drawn.
    /// </summary>
    public static bool Sees(Camera cam, Vector3 head, Vehicle? own = null, IReadOnlyList<MeshRenderer>? props = null)
    {
        if (Vector3.Distance(cam.transform.position, head) > MakeOutDistance) return false;
        var vp = cam.WorldToViewportPoint(head);
        if (!(vp.Z > cam.nearClipPlane && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f)) return false;
        if (own is not null && HiddenByVehicle(own, cam.transform.position, head)) return false;
        if (props is not null && HiddenByDrawn(props, cam.transform.position, head)) return false;
        return !Physics.Linecast(cam.transform.position, head, SolidMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// What the roadside draws on the props layer, each prop's own mesh or the merged mesh a stretch of them is drawn
    /// as: what the player sees of a tree's crown, whatever stands for it in the casts.
    /// </summary>
    public static List<MeshRenderer> DrawnProps() =>
        EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.layer == GameLayers.Props).ToList();

    /// <summary>The sight line to the head crosses a triangle of a drawn prop's mesh.</summary>
    public static bool HiddenByDrawn(IReadOnlyList<MeshRenderer> props, Vector3 from, Vector3 head)
    {
        float length = Vector3.Distance(from, head) - HeadRadius;
        if (length <= 0f) return false;
        var dir = Vector3.Normalize(head - from);
        foreach (var r in props)
            if (MeshSight.Blocks(r, from, dir, length)) return true;
        return false;
    }

    /// <summary>How far short of the head's centre the sight line stops: a head resting on the bonnet stands out of it by about as much.</summary>
    private const float HeadRadius = 0.12f;

    /// <summary>
    /// The sight line from <paramref name="from"/> to the head crosses a triangle of the vehicle's drawn meshes: its
    /// hull, cabin frame, wheels and cargo, not its glass (see-through), nor the driver it carried.
    /// </summary>
    public static bool HiddenByVehicle(Vehicle vehicle, Vector3 from, Vector3 head)
    {
        var driver = vehicle.myDriver is { } d && d ? d.transform : null;
        float length = Vector3.Distance(from, head) - HeadRadius;
        if (length <= 0f) return false;
        var dir = Vector3.Normalize(head - from);
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>())
            if (driver is null || !r.transform.IsChildOf(driver))
                if (MeshSight.Blocks(r, from, dir, length)) return true;
        return false;
    }

    /// <summary>Under the ground (a ray up meets a ground face from behind) or inside a solid prop.</summary>
    public static bool BadSpot(Vector3 at)
    {
        if (InsideGround(at)) return true;
        return Physics.CheckSphere(at, 0.2f, 1 << 0 | 1 << GameLayers.Props | 1 << GameLayers.Destructible, QueryTriggerInteraction.Ignore);
    }

    /// <summary>A ray up meets a ground face from behind.</summary>
    public static bool InsideGround(Vector3 at) =>
        Physics.Raycast(at, Vector3.UnitY, out var up, 400f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) && up.backFace;

    /// <summary>The run started from the title (the fixture's), played to its crash by <paramref name="plan"/>, filmed to the stars.</summary>
    /// <param name="sampled">Called after each filmed frame with its number from the throw and whether the head was seen.</param>
    /// <param name="afterStars">Frames filmed on after the stars, as the crash screen goes on showing the driver at rest.</param>
    public static CrashFilm Film(string name, int theme, CrashPlan plan, Pilot pilot, Vehicle vehicle, Action<int, bool>? sampled = null, int afterStars = 0)
    {
        var notes = new List<string>();
        var body = vehicle.rBody!;
        var heldThrough = KeyCode.None;
        bool Driving() => !vehicle.crashed && !vehicle.cliffed;
        // The road's first bull, before the car reaches it: the road's opening has none, so down the road until one is laid.
        AnimalHazard? FirstBull() => EngineObject.FindObjectsOfType<AnimalHazard>().Where(a => a.transform.position.Z > body.position.Z + 20f).MinBy(a => a.transform.position.Z);
        if (plan == CrashPlan.Bull) pilot.FollowRoadWhile(vehicle, () => Driving() && FirstBull() is null, 60 * 40);
        var bull = plan == CrashPlan.Bull ? FirstBull() ?? throw new InvalidOperationException("no bull down the road") : null;
        // Onto the road at cruising speed first.
        pilot.FollowRoadWhile(vehicle, () => Driving() && (bull is null || bull.transform.position.Z - body.position.Z > 12f), 60 * 3);
        switch (plan)
        {
            case CrashPlan.Barrier:
                Wall(body, 30f);
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 10);
                break;
            case CrashPlan.SteerLeft:
            case CrashPlan.SteerRight:
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 2);
                pilot.HoldWhile(plan == CrashPlan.SteerLeft ? KeyCode.LeftArrow : KeyCode.RightArrow, Driving, 60 * 40);
                break;
            case CrashPlan.Bull:
                pilot.FollowRoadWhile(vehicle, () => Driving() && bull!.transform.position.Z - body.position.Z > 12f, 60 * 30);
                // A bull that fled or let the car by charges it all the same.
                if (Driving()) bull!.CrashTarget();
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 10);
                break;
            case CrashPlan.BarrierRightHeld:
                Wall(body, 30f);
                pilot.FollowRoadWhile(vehicle, () => Driving() && body.velocity.Z * 1f < WallAhead(body), 60 * 10);
                // Pressed once and held on as the driver flies, as a player's finger stays on the arrow.
                VirtualInput.PressKey(KeyCode.RightArrow);
                heldThrough = KeyCode.RightArrow;
                for (int frame = 0; frame < 60 * 10 && Driving(); frame++) pilot.Frame();
                break;
            case CrashPlan.TunnelWall:
                var tunnel = OntoSection(pilot, vehicle, "Tunnel", 0.35f);
                notes.Add(string.Create(CultureInfo.InvariantCulture, $"tunnel at {tunnel:F0}"));
                Wall(body, 20f);
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 10);
                break;
            case CrashPlan.CliffSection:
            case CrashPlan.CliffFall:
                // Left, towards the drop: a reversed copy has its rock wall there, which stops a car.
                var cliff = OntoSection(pilot, vehicle, "Cliff", 0.3f, unreversed: plan == CrashPlan.CliffFall);
                notes.Add(string.Create(CultureInfo.InvariantCulture, $"cliff at {cliff:F0}"));
                if (plan == CrashPlan.CliffSection)
                {
                    Wall(body, 20f);
                    pilot.FollowRoadWhile(vehicle, Driving, 60 * 10);
                }
                else pilot.HoldWhile(KeyCode.LeftArrow, Driving, 60 * 20);
                break;
        }
        if (Driving()) throw new InvalidOperationException($"{name}: the car never crashed, at {body.position}");
        notes.Add(vehicle.cliffed ? vehicle.crashed ? "crash, then over" : "over the edge" : "crash");

        var driver = vehicle.myDriver!;
        var head = CameraManager.DriverHead(driver)!;
        int frames = 0, seen = 0, bad = 0, hiddenRun = 0, longest = 0, occluded = 0, unframed = 0, far = 0, byProps = 0;
        List<MeshRenderer>? props = null;
        var framing = new List<CrashFrame>();
        int starsAt = -1;
        for (int guard = 0; guard < 60 * 90 && (starsAt < 0 || frames < starsAt + afterStars); guard++)
        {
            if (starsAt < 0 && driver.starsCreated) starsAt = frames;
            if (starsAt >= 0 && afterStars == 0) break;
            pilot.Frame();
            if (!driver.ejected && !vehicle.cliffed) continue;
            var rig = CameraManager.instance!;
            var cam = rig.activeCamera!;
            // A driver still in the seat of a car falling over the edge is filmed as the car; once out of it, the car
            // is one more thing that can stand between the camera and the head.
            // The props drawn round the throw, gathered again as the road is laid on and torn down behind.
            if (props is null || frames % 30 == 0) props = DrawnProps();
            bool sees = Sees(cam, head.position, driver.ejected ? vehicle : null, props);
            if (!sees && Sees(cam, head.position, driver.ejected ? vehicle : null)) byProps++;
            if (!sees)
            {
                var vp = cam.WorldToViewportPoint(head.position);
                bool framed = vp.Z > cam.nearClipPlane && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f;
                if (Vector3.Distance(cam.transform.position, head.position) > MakeOutDistance) far++;
                else if (framed) occluded++;
                else unframed++;
            }
            frames++;
            if (sees) seen++;
            hiddenRun = sees ? 0 : hiddenRun + 1;
            longest = Math.Max(longest, hiddenRun);
            if (BadSpot(cam.transform.position)) bad++;
            framing.Add(CrashFraming.Measure(cam, driver, vehicle, head.position) with { seen = sees });
            sampled?.Invoke(frames, sees);
        }
        if (heldThrough != KeyCode.None) VirtualInput.ReleaseKey(heldThrough);
        if (!driver.starsCreated) notes.Add("no stars");
        if (occluded + unframed + far > 0) notes.Add($"{occluded} hidden ({byProps} by props), {unframed} out of frame, {far} too far");
        return new CrashFilm(name, theme, frames, seen, longest * FrameSeconds, bad, string.Join(", ", notes)) { framing = framing };
    }

    /// <summary>How far ahead of the car the wall <see cref="Wall"/> stood up stands, along the road.</summary>
    private static float WallAhead(Rigidbody body) =>
        EngineObject.FindObjectsOfType<BoxCollider>().Where(b => b.gameObject.name == "Barrier").Select(b => b.transform.position.Z - body.position.Z).DefaultIfEmpty(0f).Min();

    /// <summary>A wall across the road <paramref name="ahead"/> metres in front of the car.</summary>
    public static void Wall(Rigidbody body, float ahead)
    {
        var forward = body.transform.forward;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        var go = new GameObject("Barrier");
        go.transform.SetPositionAndRotation(body.position + forward * ahead + Vector3.UnitY, Quaternion.LookRotation(forward));
        go.AddComponent<BoxCollider>().size = new Vector3(30f, 3f, 1f);
    }

    /// <summary>
    /// Carries the car high over the road (clear of every zone) to a little before the next section named
    /// <paramref name="section"/>, sets it down there at cruising speed and follows the road to <paramref name="into"/> of
    /// the way along it; the z of the section's start. With <paramref name="unreversed"/>, only a section laid as it
    /// was built, not a mirrored copy.
    /// </summary>
    public static float OntoSection(Pilot pilot, Vehicle vehicle, string section, float into, bool unreversed = false)
    {
        var body = vehicle.rBody!;
        WorldSection? cliff = null;
        body.isKinematic = true;
        for (int i = 0; i < 4000 && cliff is null; i++)
        {
            WorldBuilder.instance!.ForEachActiveSection(s =>
            {
                if (cliff is null && s.name.Replace("(Clone)", "") == section && !(unreversed && s.reversed) && s.GetStartPoint().position.Z > body.position.Z + 60f) cliff = s;
            });
            if (cliff is not null) break;
            body.position = new Vector3(0f, 40f, body.position.Z + 8f);
            body.rotation = Quaternion.Identity;
            pilot.Frame();
        }
        if (cliff is null) throw new InvalidOperationException($"no {section} laid");
        var start = cliff.GetStartPoint().position;
        var end = cliff.GetEndPoint().position;
        var along = Vector3.Normalize(end - start);
        var at = start - along * 40f;
        float ground = Physics.Raycast(at + Vector3.UnitY * 60f, -Vector3.UnitY, out var hit, 200f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) ? hit.point.Y : at.Y;
        body.position = new Vector3(at.X, ground + 1f, at.Z);
        body.rotation = Quaternion.LookRotation(along with { Y = 0f });
        body.isKinematic = false;
        body.velocity = along * 28f;
        body.angularVelocity = Vector3.Zero;
        float dropFrom = start.Z + (end.Z - start.Z) * into;
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed && !vehicle.cliffed && body.position.Z < dropFrom, 60 * 10);
        return start.Z;
    }
}
