using Velkin.Game.Run;

namespace Velkin.Game.Content;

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

    public static GameObject Build(BikeLook look, bool ghost = false)
    {
        float r = look.wheelRadius, half = look.wheelBase / 2f, seatY = look.seatHeight;
        var material = ghost ? VehicleKit.ghost : VehicleKit.solid;
        var (root, body, vehicle) = VehicleFrame.Create(ghost ? "Ghost" + look.prefab : look.prefab, look.mass, new Vector3(0f, r * 0.9f, look.unicycle ? -UnicycleRollerOffset / 2f : 0f), ghost);
        vehicle.isBike = true;
        vehicle.paintColor = look.paint;
        VehicleKit.Anchor(body, "FAP", new Vector3(0f, seatY + 0.6f, 0f));
        body.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        VehicleFrame.Tune(vehicle, look.mass);
        // Leaning into a held turn must beat the roll the turn itself throws the bike into, or the front wheel,
        // which steers only while the bike leans past its range, barely gets to steer; the counter force holds
        // the lean at the range instead of flinging the bike upright. A unicycle turns on its wheel and needs less.
        vehicle.leanTorque = look.unicycle ? 400f : 1500f;
        vehicle.airborneLeanTorque = 100f;
        vehicle.counterTorque = look.unicycle ? 400f : 1500f;
        if (!look.unicycle) vehicle.maxAngularVelocity = 2f;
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
            parts.Add(fork);
            parts.Add(fork.Mirrored());
            parts.AddRange(Handlebar(look, fork));
            if (!look.floorboard) parts.AddRange(Footpegs(look));
            parts.Add(VehiclePart.Barrel(0.2f, 0.08f, 0f, seatY + 0.25f, half - 0.05f, Lamp));
            parts.Add(VehiclePart.Barrel(0.09f, look.wheelBase * 0.5f, 0.2f, r * 0.8f, -half * 0.4f, Chrome));
            parts.Add(VehiclePart.Box(look.tyreWidth + 0.06f, 0.04f, r * 1.3f, 0f, r * 2f + 0.06f, -half, look.paint));
        }
        parts.AddRange(look.extras);
        VehicleKit.Model("Body", body.Find("Mesh")!, VehicleKit.Combine(look.prefab, parts), material);

        VehicleFrame.Collider(body, "COL_Body", new Vector3(0.4f, seatY - r * 0.6f, look.unicycle ? 0.5f : look.wheelBase + r), new Vector3(0f, r * 0.6f + (seatY - r * 0.6f) / 2f + 0.05f, 0f));
        VehicleFrame.CrashTrigger(body, new Vector3(0.6f, 0.4f, 0.8f), new Vector3(0f, seatY + 0.95f, 0f));
        var seat = SeatAt(look);
        var grips = Grips(look);
        VehicleFrame.Anchors(body, seat, seat + grips with { X = 0f }, seatY + 1.2f, half + r, -half - r, grips.X);
        VehicleFrame.EffectsAndSound(body, new Vector3(0.2f, r * 0.8f, -half), new Vector3(0f, r + 0.1f, 0f), look.paint);

        var wheel = VehicleFrame.WheelMesh(r, look.tyreWidth, Tyre, Chrome);
        if (look.unicycle)
        {
            // The seen wheel steers under the seat; a hidden drive roller behind it keeps the rider from pitching over.
            var seen = VehicleFrame.Wheel(body, "WheelF", 0f, 0f, r, 0.2f, look.mass / 2f, wheel, material, true, false);
            VehicleFrame.Wheel(body, "WheelR", 0f, -UnicycleRollerOffset, r, 0.2f, look.mass / 2f, null, material, false, true);
            Pedals(seen.transform.Find(Run.Wheel.MeshName)!, look, material);
        }
        else
        {
            var footrests = Footrests(look);
            var driver = body.Find("DriverPosition")!;
            VehicleKit.Anchor(driver, Vehicle.LeftFootAnchorName, new Vector3(-footrests.X, footrests.Y, footrests.Z));
            VehicleKit.Anchor(driver, Vehicle.RightFootAnchorName, new Vector3(footrests.X, footrests.Y, footrests.Z));
            VehicleFrame.Wheel(body, "WheelF", 0f, half, r, 0.2f, look.mass / 2f, wheel, material, true, false);
            VehicleFrame.Wheel(body, "WheelR", 0f, -half, r, 0.2f, look.mass / 2f, wheel, material, false, true);
        }
        return root;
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
