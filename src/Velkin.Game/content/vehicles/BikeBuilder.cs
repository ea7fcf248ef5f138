using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Vehicles;

/// <summary>Builds a two-wheeler (or a unicycle) template from its look.</summary>
public static class BikeBuilder
{
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Chrome = new(0.75f, 0.76f, 0.78f);
    private static readonly Color Seat = new(0.12f, 0.1f, 0.09f);
    private static readonly Color Lamp = new(1f, 0.97f, 0.8f);

    /// <summary>How far behind the seen wheel a unicycle's hidden drive roller runs.</summary>
    private const float UnicycleRollerOffset = 0.7f;

    /// <summary>A unicycle's crank length and the half-width between its pedals.</summary>
    public const float CrankLength = 0.13f, PedalHalfWidth = 0.17f;

    /// <summary>The ankle rides this far above the peg or floorboard it stands on (the sole's depth).</summary>
    private const float SoleDepth = 0.065f;

    /// <summary>Where the seat sits on the body.</summary>
    public static Vector3 SeatAt(BikeLook look) => new(0f, look.seatHeight, look.unicycle ? 0f : -look.wheelBase / 2f * 0.3f);

    /// <summary>The grips from the seat (half-width, up, forward): the look's, or bars ahead of a sporty crouch.</summary>
    public static Vector3 Grips(BikeLook look) => look.grips ?? new Vector3(0.28f, 0.34f, 0.54f);

    /// <summary>The ankles' rests from the seat (half-width, up, forward): the look's, or pegs below and a little ahead.</summary>
    public static Vector3 Footrests(BikeLook look) => look.footrests ?? new Vector3(0.2f, -0.46f, 0.14f);

    /// <summary>The front fork's sliding lower legs and the rear swing arm, under the body's meshes.</summary>
    public const string ForkPath = "Body/Mesh/Fork", ForkSliderName = "Slider", SwingArmPath = "Body/Mesh/SwingArm", SwingArmPivotName = "SwingArmPivot";

    /// <summary>How far along the fork, from the axle, its lower legs reach; the rest of its length is the fixed upper tubes.</summary>
    private const float SliderShare = 0.45f;

    /// <summary>How much of the wheelbase the swing arm spans, from the rear axle forward to its pivot on the frame.</summary>
    private const float SwingArmShare = 0.42f;

    private const float Suspension = 0.2f;

    public static GameObject Build(BikeLook look, bool ghost = false)
    {
        float r = look.wheelRadius, half = look.wheelBase / 2f, seatY = look.seatHeight;
        var material = ghost ? VehicleKit.ghost : VehicleKit.solid;
        float comZ = look.unicycle ? -UnicycleRollerOffset / 2f : 0f;
        var (root, body, vehicle) = VehicleFrame.Create(ghost ? "Ghost" + look.prefab : look.prefab, look.mass, new Vector3(0f, r * 0.9f, comZ), ghost);
        vehicle.isBike = true;
        vehicle.paintColor = look.paint;
        // Straight over the centre of mass: a lean force ahead of it would also turn the nose, the counter force
        // against too deep a lean turning it out of the very turn the rider holds.
        VehicleKit.Anchor(body, "FAP", new Vector3(0f, seatY + 0.6f, comZ));
        body.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        VehicleFrame.Tune(vehicle, look.mass);
        // Leaning into a held turn must beat the roll the turn itself throws the bike into, or the front wheel,
        // which steers only while the bike leans past its range, barely gets to steer; the counter force holds
        // the lean at the range instead of flinging the bike upright. In a loop the load on the keel rights the
        // bike as well, and a weaker lean never gets past the range there.
        vehicle.leanTorque = 1500f;
        vehicle.airborneLeanTorque = 100f;
        vehicle.counterTorque = 1500f;
        // Fast enough to turn over a loop's top at speed (its tightest radius takes about 2 rad/s).
        vehicle.maxAngularVelocity = 2f;
        vehicle.steerTorque = look.mass * 0.6f;

        var parts = new List<VehiclePart>();
        if (look.unicycle)
        {
            parts.Add(VehiclePart.Tube(0.06f, seatY - r, 0.07f, r + (seatY - r) / 2f, 0f, Chrome));
            parts.Add(VehiclePart.Tube(0.06f, seatY - r, -0.07f, r + (seatY - r) / 2f, 0f, Chrome));
            parts.Add(VehiclePart.Box(0.22f, 0.08f, 0.34f, 0f, seatY, 0f, look.paint));
        }
        else
        {
            float rise = seatY - r;
            parts.Add(VehiclePart.Box(0.08f, 0.08f, look.wheelBase * 0.75f, 0f, r + rise * 0.45f, 0f, look.frame, pitch: -8f));
            parts.Add(VehiclePart.Box(0.3f, 0.26f, 0.42f, 0f, r + rise * 0.2f, 0.05f, new Color(0.25f, 0.25f, 0.27f)));
            parts.Add(VehiclePart.Box(0.3f, 0.22f, 0.5f, 0f, seatY + 0.12f, half * 0.3f, look.paint));
            parts.Add(VehiclePart.Box(0.28f, 0.1f, 0.55f, 0f, seatY, -half * 0.3f, Seat));
            var fork = VehiclePart.Box(0.05f, seatY + 0.1f, 0.05f, 0.09f, (r + seatY + 0.4f) / 2f, half - 0.08f, Chrome, pitch: -18f);
            var tubes = Stanchion(fork);
            parts.Add(tubes);
            parts.Add(tubes.Mirrored());
            parts.AddRange(Handlebar(look, fork));
            if (!look.floorboard) parts.AddRange(Footpegs(look));
            parts.Add(VehiclePart.Barrel(0.2f, 0.08f, 0f, seatY + 0.25f, half - 0.05f, Lamp));
            parts.Add(VehiclePart.Barrel(0.09f, look.wheelBase * 0.5f, 0.2f, r * 0.8f, -half * 0.4f, Chrome));
            parts.Add(VehiclePart.Box(look.tyreWidth + 0.06f, 0.04f, r * 1.3f, 0f, r * 2f + 0.06f, -half, look.paint));
        }
        parts.AddRange(look.extras);
        VehicleKit.Model("Body", body.Find("Mesh")!, VehicleKit.Combine(look.prefab, parts), material);

        Hull(body, look, comZ);
        VehicleFrame.CrashTrigger(body, new Vector3(0.6f, 0.4f, 0.8f), new Vector3(0f, seatY + 0.95f, 0f));
        var seat = SeatAt(look);
        var grips = Grips(look);
        // A two-wheeler's guns ride beside its front wheel, at the hub, under the rider's line of sight.
        VehicleFrame.Anchors(body, seat, seat + grips with { X = 0f }, seatY + 1.2f, half + r, -half - r, grips.X,
            gunMount: new Vector3(0f, r, look.unicycle ? 0.3f : half), gunHalfSpan: look.tyreWidth / 2f + 0.22f);
        VehicleFrame.EffectsAndSound(body, new Vector3(0.2f, r * 0.8f, -half), new Vector3(0f, r + 0.1f, 0f), look.paint);

        var wheel = VehicleFrame.WheelMesh(r, look.tyreWidth, Tyre, Chrome);
        if (look.unicycle)
        {
            // The seen wheel steers under the seat; a hidden drive roller behind it keeps the rider from pitching over.
            var seen = VehicleFrame.Wheel(body, "WheelF", 0f, 0f, r, 0.2f, look.mass / 2f, wheel, material, true, false);
            VehicleFrame.Wheel(body, "WheelR", 0f, -UnicycleRollerOffset, r, 0.2f, look.mass / 2f, null, material, false, true);
            Pedals(seen.transform.Find(Velkin.Game.Run.Vehicles.Wheel.MeshName)!, look, material);
        }
        else
        {
            var footrests = Footrests(look);
            var driver = body.Find("DriverPosition")!;
            VehicleKit.Anchor(driver, Vehicle.LeftFootAnchorName, new Vector3(-footrests.X, footrests.Y, footrests.Z));
            VehicleKit.Anchor(driver, Vehicle.RightFootAnchorName, new Vector3(footrests.X, footrests.Y, footrests.Z));
            var front = VehicleFrame.Wheel(body, "WheelF", 0f, half, r, Suspension, look.mass / 2f, wheel, material, true, false);
            var rear = VehicleFrame.Wheel(body, "WheelR", 0f, -half, r, Suspension, look.mass / 2f, wheel, material, false, true);
            Fork(body, look, front, material);
            SwingArm(body, look, rear, material);
        }
        return root;
    }

    /// <summary>The half-width of a two-wheeler's body hull, which is also its keel's radius.</summary>
    public const float HullHalfWidth = 0.2f;

    /// <summary>How much of the hull's length the keel runs: short of its ends, where a keel's nose caught on a ramp's lip.</summary>
    private const float KeelShare = 0.8f;

    /// <summary>
    /// The body's hull: a box from the seat down to a keel, a capsule along the frame under it. Pressed down onto
    /// its underside (a loop's load is more than the suspension carries), the bike rides on the keel's rounded
    /// bottom, whose one line of contact runs under the wheels and whose centre lies above the body's centre of
    /// mass, so it rights itself rather than rocking from edge to edge of a flat bottom, each edge's scrape
    /// slewing it round.
    /// </summary>
    private static void Hull(Transform body, BikeLook look, float centreZ)
    {
        float bottom = look.wheelRadius * 0.6f + 0.05f, top = look.seatHeight + 0.05f;
        // A unicycle's base runs from its seen wheel back to its roller, and its hull spans them over the centre
        // of mass as a bike's spans its wheels. A hull off the centre of mass couples a roll to a yaw, so each
        // lean slewed it round; a short one turned on the spot at the least scrape: either way it weaved with its
        // wheels sliding sideways, and that scrub ate its cruising speed.
        float length = (look.unicycle ? UnicycleRollerOffset : look.wheelBase) + look.wheelRadius, keelY = bottom + HullHalfWidth;
        VehicleFrame.Collider(body, "COL_Body", new Vector3(HullHalfWidth * 2f, top - keelY, length), new Vector3(0f, (top + keelY) / 2f, centreZ));
        var keel = VehicleFrame.Collider(body, "COL_Keel", new Vector3(0f, keelY, centreZ)).AddComponent<CapsuleCollider>();
        keel.direction = 2;
        keel.radius = HullHalfWidth;
        keel.height = length * KeelShare;
    }

    // The fork's line from its top down to the front axle.
    private static (Vector3 axle, Vector3 down) ForkLine(BikeLook look)
    {
        float rake = 18f * MathF.PI / 180f;
        return (new Vector3(0f, look.wheelRadius, look.wheelBase / 2f), new Vector3(0f, -MathF.Cos(rake), MathF.Sin(rake)));
    }

    // The upper, fixed part of a fork leg: the fork's box without its lower share.
    private static VehiclePart Stanchion(VehiclePart fork)
    {
        float length = fork.size.Y, rake = fork.euler.X * MathF.PI / 180f;
        float kept = length * (1f - SliderShare);
        // Along the leg, from its centre towards its top, by half the share cut from the bottom.
        var up = new Vector3(0f, MathF.Cos(rake), -MathF.Sin(rake)) * (length - kept) / 2f;
        return VehiclePart.Box(fork.size.X, kept, fork.size.Z, fork.at.X, fork.at.Y + up.Y, fork.at.Z - up.Z, fork.color, pitch: fork.euler.X);
    }

    /// <summary>
    /// The fork's lower legs and axle, which slide with the front wheel's suspension between its two limits: the
    /// axle's places with the suspension full out and fully in.
    /// </summary>
    private static void Fork(Transform body, BikeLook look, Wheel front, Material material)
    {
        var mesh = body.Find("Mesh")!;
        var fork = VehicleKit.Anchor(mesh, "Fork", Vector3.Zero);
        var (axle, down) = ForkLine(look);
        float length = (look.seatHeight + 0.1f) * SliderShare;
        var middle = -down * length / 2f;
        var legs = new List<VehiclePart>
        {
            VehiclePart.Box(0.07f, length, 0.07f, 0.09f, middle.Y, middle.Z, new Color(0.2f, 0.2f, 0.22f), pitch: -18f),
            VehiclePart.Axle(0.05f, look.tyreWidth + 0.26f, 0f, 0f, 0f, Chrome),
        };
        legs.Add(legs[0].Mirrored());
        var slider = VehicleKit.Model(ForkSliderName, fork, VehicleKit.Combine(look.prefab + "_Fork", legs), material);
        slider.transform.localPosition = axle;
        var controller = fork.gameObject.AddComponent<BikeFrontForkSuspensionController>();
        controller.wheel = front;
        controller.wheelMesh = slider.transform;
        controller.upperLimit = VehicleKit.Anchor(fork, "UpperLimit", axle + Vector3.UnitY * Suspension / 2f);
        controller.lowerLimit = VehicleKit.Anchor(fork, "LowerLimit", axle - Vector3.UnitY * Suspension / 2f);
    }

    /// <summary>Two arms from the rear axle forward to a pivot on the frame, riding on the rear wheel as it moves.</summary>
    private static void SwingArm(Transform body, BikeLook look, Wheel rear, Material material)
    {
        float length = look.wheelBase * SwingArmShare, x = look.tyreWidth / 2f + 0.05f, r = look.wheelRadius;
        var arm = new List<VehiclePart> { VehiclePart.Box(0.05f, 0.07f, length, x, 0f, length / 2f, look.frame) };
        arm.Add(arm[0].Mirrored());
        var swing = VehicleKit.Model("SwingArm", body.Find("Mesh")!, VehicleKit.Combine(look.prefab + "_SwingArm", arm), material);
        swing.transform.localPosition = new Vector3(0f, r, -look.wheelBase / 2f);
        var component = swing.AddComponent<BikeSwingArm>();
        component.wheelAnchor = rear.transform.Find(Velkin.Game.Run.Vehicles.Wheel.MeshName);
        component.linkageTarget = VehicleKit.Anchor(body, SwingArmPivotName, new Vector3(0f, r + 0.04f, -look.wheelBase / 2f + length));
    }

    // The bar across the grips, rubber on its ends, and a stem down to the top of the fork.
    private static IEnumerable<VehiclePart> Handlebar(BikeLook look, VehiclePart fork)
    {
        var seat = SeatAt(look);
        var grips = Grips(look);
        var bar = seat + grips with { X = 0f };
        yield return VehiclePart.Axle(0.045f, grips.X * 2f + 0.06f, 0f, bar.Y, bar.Z, Chrome);
        yield return VehiclePart.Axle(0.06f, 0.11f, grips.X, bar.Y, bar.Z, Tyre);
        yield return VehiclePart.Axle(0.06f, 0.11f, -grips.X, bar.Y, bar.Z, Tyre);
        float rake = fork.euler.X * MathF.PI / 180f;
        var forkTop = new Vector3(0f, fork.at.Y + fork.size.Y / 2f * MathF.Cos(rake), fork.at.Z + fork.size.Y / 2f * MathF.Sin(rake));
        var stem = bar - forkTop;
        var middle = (bar + forkTop) / 2f;
        yield return VehiclePart.Box(0.06f, stem.Length(), 0.06f, 0f, middle.Y, middle.Z, Chrome, pitch: MathF.Atan2(stem.Z, stem.Y) * 180f / MathF.PI);
    }

    // A peg under each ankle rest, held out from the frame.
    private static IEnumerable<VehiclePart> Footpegs(BikeLook look)
    {
        var at = SeatAt(look) + Footrests(look) - new Vector3(0f, SoleDepth, 0f);
        yield return VehiclePart.Axle(0.035f, at.X * 2f + 0.1f, 0f, at.Y, at.Z, Chrome);
    }

    // Cranks on the seen wheel's hub, half a turn apart, so the pedals (and the rider's feet on them) go round with it.
    private static void Pedals(Transform wheelMesh, BikeLook look, Material material)
    {
        var parts = new List<VehiclePart>();
        foreach (float side in new[] { -1f, 1f })
        {
            float z = side * CrankLength;
            parts.Add(VehiclePart.Box(0.025f, 0.03f, CrankLength, side * (look.tyreWidth / 2f + 0.04f), 0f, z / 2f, Chrome));
            parts.Add(VehiclePart.Box(0.1f, 0.025f, 0.07f, side * PedalHalfWidth, 0f, z, look.frame));
        }
        VehicleKit.Model("Pedals", wheelMesh, VehicleKit.Combine(look.prefab + "_Pedals", parts), material);
        VehicleKit.Anchor(wheelMesh, Vehicle.LeftFootAnchorName, new Vector3(-PedalHalfWidth, 0f, -CrankLength));
        VehicleKit.Anchor(wheelMesh, Vehicle.RightFootAnchorName, new Vector3(PedalHalfWidth, 0f, CrankLength));
    }
}
