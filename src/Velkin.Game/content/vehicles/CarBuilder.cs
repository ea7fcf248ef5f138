using Velkin.Game.Road;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Vehicles;

/// <summary>Builds a car-like vehicle template (cars, trucks, three-wheelers and the special shapes) from its look.</summary>
public static class CarBuilder
{
    private const float SeatToHeadTop = 1.03f;
    // How far behind the front of a closed hull its driver sits.
    private const float InsideSeatBack = 1.1f;
    // How far a seat on a shape's back sits below its box's top, into the curve of its back.
    private const float OnBackSink = 0.05f;
    // How far the seated driver's eyes stand over the top of a cabin's sill.
    private const float EyesOverSill = 0.15f;

    // The glass's tint is its material's, so every vehicle's windows share one look.
    private static readonly Color Glass = Color.white;

    // The window band of a cabin, as fractions of its height from the hull top, and its pillars' thickness.
    private const float SillTop = 0.25f;
    private const float RoofBottom = 0.85f;
    private const float Pillar = 0.08f;
    private static readonly Color Bumper = new(0.18f, 0.18f, 0.2f);
    private static readonly Color HeadLight = new(1f, 0.97f, 0.8f);
    private static readonly Color TailLight = new(0.85f, 0.08f, 0.06f);

    public static GameObject Build(CarLook look, bool ghost = false)
    {
        var h = look.hull;
        bool hasCabin = look.cabin.Y > 0f;
        float hullTop = look.hullLift + h.Y;
        float roof = hullTop + (hasCabin ? look.cabin.Y : 0f);
        var w = look.wheels;
        var material = ghost ? VehicleKit.ghost : VehicleKit.solid;

        var (root, body, vehicle) = VehicleFrame.Create(ghost ? "Ghost" + look.prefab : look.prefab, look.mass, new Vector3(0f, MathF.Max(0.3f, w.radius * 0.8f), w.count == 3 ? -w.wheelBase / 6f : 0f), ghost);
        vehicle.paintColor = look.paint;
        vehicle.flipRoll = look.flipRoll;
        VehicleFrame.Tune(vehicle, look.mass);
        vehicle.steerTorque *= look.steering;

        var parts = new List<VehiclePart>();
        if (look.hullShown)
        {
            parts.Add(VehiclePart.Box(h.X, h.Y, h.Z, 0f, look.hullLift + h.Y / 2f, 0f, look.paint));
            parts.Add(VehiclePart.Box(h.X + 0.06f, 0.16f, 0.14f, 0f, look.hullLift + 0.1f, h.Z / 2f + 0.04f, Bumper));
            parts.Add(VehiclePart.Box(h.X + 0.06f, 0.16f, 0.14f, 0f, look.hullLift + 0.1f, -h.Z / 2f - 0.04f, Bumper));
            var lamp = VehiclePart.Box(0.26f, 0.12f, 0.04f, h.X / 2f - 0.22f, hullTop - 0.14f, h.Z / 2f + 0.01f, HeadLight);
            parts.Add(lamp);
            parts.Add(lamp.Mirrored());
            var tail = lamp with { color = TailLight, at = lamp.at with { Z = -h.Z / 2f - 0.01f } };
            parts.Add(tail);
            parts.Add(tail.Mirrored());
        }
        if (hasCabin) parts.AddRange(CabinFrame(look, hullTop));
        parts.AddRange(look.extras);
        var meshRoot = body.Find("Mesh")!;
        VehicleKit.Model("Body", meshRoot, VehicleKit.Combine(look.prefab, parts), material);
        if (hasCabin) VehicleKit.Model("Glass", meshRoot, GlassMesh(look, hullTop), ghost ? material : VehicleKit.glass);
        foreach (var spinner in look.spinners ?? []) Spinner(meshRoot, look.prefab, spinner, material);

        var collision = look.hullShown ? h : look.collision;
        HullCollider(body, look, collision);
        if (look.runners) Runners(body, look, collision);
        if (hasCabin) VehicleFrame.Collider(body, "COL_Cabin", look.cabin, new Vector3(0f, hullTop + look.cabin.Y / 2f, look.cabinZ));
        float top = look.hullShown ? roof : look.hullLift + collision.Y;
        if (!hasCabin) top += 0.8f;
        VehicleFrame.CrashTrigger(body, new Vector3(collision.X * 0.7f, 0.3f, MathF.Max(1f, (hasCabin ? look.cabin.Z : collision.Z * 0.5f)) * 0.8f), new Vector3(0f, top + 0.2f, hasCabin ? look.cabinZ : 0f));

        // Under a roof the seat sits low enough that the driver's head (about a metre above it) stays inside. A shape
        // with no hull (the piggy bank's ball) seats its driver on its back: at the hull's height they sat buried in it.
        float seatY = hasCabin ? MathF.Max(look.hullLift + 0.1f, MathF.Min(look.hullLift + 0.3f, roof - SeatToHeadTop))
            : look.hullShown ? look.hullLift + 0.3f : look.hullLift + collision.Y - OnBackSink;
        // Over a tall hull (a van's, an ambulance's) the seat rises until the eyes clear the cabin's sill, as far as
        // the roof lets it: lower, the head sat shut inside the sill's solid band. A hull taller than the seated driver
        // (the camper's) closes round them instead, and they look out through its front.
        if (hasCabin && hullTop <= seatY + SeatToHeadTop)
            seatY = MathF.Max(seatY, MathF.Min(hullTop + look.cabin.Y * SillTop + EyesOverSill - VehicleFrame.CockpitEyeHeight, roof - SeatToHeadTop));
        // A hull taller than the seated driver (the bus's) closes round them: they sit at its front, behind the windscreen.
        bool inside = !hasCabin && look.hullShown && hullTop > seatY + SeatToHeadTop;
        float seatZ = inside ? collision.Z / 2f - InsideSeatBack : (hasCabin ? look.cabinZ : 0f) - 0.1f;
        var seat = new Vector3(-collision.X * 0.2f, seatY, seatZ);
        // The guns sit in the front bumper's corners, their muzzles out, under the bonnet's line: the cockpit looks over
        // them. A driver whose eyes are below the hull's top looks out through its front, over the road right ahead: there
        // the guns go on the front of the hull's top, over the line of sight.
        bool eyesInHull = hullTop > seatY + VehicleFrame.CockpitEyeHeight;
        float gunY = eyesInHull ? hullTop + 0.15f : look.hullLift + 0.2f;
        VehicleFrame.Anchors(body, seat, seat + new Vector3(0f, 0.45f, 0.5f), roof, collision.Z / 2f, -collision.Z / 2f, roofed: hasCabin || inside,
            gunMount: new Vector3(0f, gunY, collision.Z / 2f - 0.45f), gunHalfSpan: MathF.Max(0.3f, collision.X / 2f - 0.2f));
        VehicleFrame.EffectsAndSound(body, new Vector3(collision.X * 0.3f, look.hullLift + 0.1f, -collision.Z / 2f - 0.05f),
            new Vector3(0f, look.hullLift + collision.Y * 0.5f, collision.Z * 0.35f), look.paint);
        AddWheels(body, look, material);
        if (!ghost) CargoLoads.Load(body, look.prefab);
        return root;
    }

    /// <summary>
    /// The hull's solid box. A long overhang's underside rises from behind the wheel arch to the bumper, as a long
    /// vehicle's does (its approach and departure angles): round a loop's curve the deck comes up under the ends
    /// of a straight body, and a flat-bottomed box would ride the deck on them with its wheels off it. Each end is
    /// then a box raised by the rise over a box turned to the slope.
    /// </summary>
    private static void HullCollider(Transform body, CarLook look, Vector3 size)
    {
        var w = look.wheels;
        float overhang = (size.Z - w.wheelBase) / 2f, arch = MathF.Min(overhang, w.radius), run = overhang - arch;
        float rise = run * MathF.Tan(OverhangAngle * MathF.PI / 180f), y = look.hullLift + size.Y / 2f;
        if (!look.hullShown || overhang <= LongOverhang || size.Y < 2f * rise)
        {
            VehicleFrame.Collider(body, ShotFraming.HullColliderName, size, new Vector3(0f, y, 0f));
            return;
        }
        float mid = w.wheelBase + 2f * arch;
        VehicleFrame.Collider(body, ShotFraming.HullColliderName, size with { Z = mid }, new Vector3(0f, y, 0f));
        var end = new Vector3(size.X, size.Y - rise, run);
        float endY = look.hullLift + rise + end.Y / 2f, endZ = (mid + run) / 2f;
        // The slope's box lies with its underside on the line from the arch's foot to the bumper's rise.
        float slope = MathF.Sqrt(run * run + rise * rise), angle = MathF.Atan2(rise, run) * 180f / MathF.PI;
        var under = new Vector3(size.X, rise, slope);
        float underY = look.hullLift + rise / 2f + run / slope * rise / 2f, underZ = (mid / 2f + size.Z / 2f) / 2f - rise / slope * rise / 2f;
        foreach (float side in new[] { 1f, -1f })
        {
            string name = ShotFraming.HullColliderName + (side > 0f ? "Nose" : "Tail");
            VehicleFrame.Collider(body, name, end, new Vector3(0f, endY, side * endZ));
            VehicleFrame.Collider(body, name + "Slope", under, new Vector3(0f, underY, side * underZ), -side * angle);
        }
    }

    /// <summary>
    /// Two capsules along the underside, their bottoms flush with the hull's. A loop presses a light shape onto its
    /// underside with several times its weight; on a flat, thin bottom it rocked from edge to edge, held at one edge
    /// each step while the other dipped into the deck, and sank through it. A runner's rounded bottom meets the
    /// curving deck along one line each side, and its middle lies well above the deck, so the deck never reads as
    /// passed.
    /// </summary>
    private static void Runners(Transform body, CarLook look, Vector3 size)
    {
        float r = RunnerRadius, y = look.hullLift + r;
        foreach (float side in new[] { 1f, -1f })
        {
            var runner = VehicleFrame.Collider(body, "COL_Runner", new Vector3(side * (size.X / 2f - r), y, 0f)).AddComponent<CapsuleCollider>();
            runner.direction = 2;
            runner.radius = r;
            runner.height = MathF.Max(size.Z * 0.9f, 2f * r);
        }
    }

    private const float RunnerRadius = 0.12f;

    // The angle at which a long overhang's underside rises, and the overhang beyond the wheel that counts as long.
    private const float OverhangAngle = 20f, LongOverhang = 0.9f;

    private static void Spinner(Transform meshRoot, string prefab, SpinnerLook look, Material material)
    {
        var go = VehicleKit.Model(look.name, meshRoot, VehicleKit.Combine(prefab + look.name, look.parts), material);
        go.transform.localPosition = look.at;
        go.transform.localEulerAngles = look.euler;
        var spin = go.AddComponent<Rotator>();
        (spin.xRotationSpeed, spin.yRotationSpeed, spin.zRotationSpeed) = look.speed;
    }

    private static void AddWheels(Transform body, CarLook look, Material material)
    {
        var w = look.wheels;
        float sprung = look.mass / w.count;
        var front = w.visible ? VehicleFrame.WheelMesh(w.radius, w.width, w.tyre, w.hub) : null;
        var rear = w.visible ? (w.rear == w.radius ? front : VehicleFrame.WheelMesh(w.rear, w.width * 1.3f, w.tyre, w.hub)) : null;
        float fz = w.wheelBase / 2f, rz = -w.wheelBase / 2f, x = w.track / 2f;
        if (w.count == 3) VehicleFrame.Wheel(body, "WheelF", 0f, fz, w.radius, w.suspension, sprung, front, material, true, w.allDrive);
        else
        {
            VehicleFrame.Wheel(body, "WheelFL", -x, fz, w.radius, w.suspension, sprung, front, material, true, w.allDrive);
            VehicleFrame.Wheel(body, "WheelFR", x, fz, w.radius, w.suspension, sprung, front, material, true, w.allDrive);
        }
        VehicleFrame.Wheel(body, "WheelRL", -x, rz, w.rear, w.suspension, sprung, rear, material, false, true);
        VehicleFrame.Wheel(body, "WheelRR", x, rz, w.rear, w.suspension, sprung, rear, material, false, true);
        if (w.count == 6)
        {
            float mz = rz + w.rear * 2.2f;
            VehicleFrame.Wheel(body, "WheelML", -x, mz, w.rear, w.suspension, sprung, rear, material, false, true);
            VehicleFrame.Wheel(body, "WheelMR", x, mz, w.rear, w.suspension, sprung, rear, material, false, true);
        }
    }

    /// <summary>
    /// The cabin as a shell around its windows (sill, the rim of a glass roof and four corner pillars), so the
    /// seated driver is seen through the glass, from the chase camera above and behind as well.
    /// </summary>
    private static IEnumerable<VehiclePart> CabinFrame(CarLook look, float hullTop)
    {
        var c = look.cabin;
        var paint = look.cabinPaint ?? look.paint;
        float sill = c.Y * SillTop, roof = c.Y * (1f - RoofBottom), band = c.Y - sill - roof;
        float p = PillarOf(c);
        yield return VehiclePart.Box(c.X, sill, c.Z, 0f, hullTop + sill / 2f, look.cabinZ, paint);
        float roofY = hullTop + c.Y - roof / 2f;
        var rimEnd = VehiclePart.Box(c.X, roof, 2f * p, 0f, roofY, look.cabinZ + c.Z / 2f - p, paint);
        yield return rimEnd;
        yield return rimEnd with { at = rimEnd.at with { Z = look.cabinZ - c.Z / 2f + p } };
        var rimSide = VehiclePart.Box(p, roof, c.Z, c.X / 2f - p / 2f, roofY, look.cabinZ, paint);
        yield return rimSide;
        yield return rimSide.Mirrored();
        var pillar = VehiclePart.Box(p, band, p, c.X / 2f - p / 2f, hullTop + sill + band / 2f, look.cabinZ + c.Z / 2f - p / 2f, paint);
        yield return pillar;
        yield return pillar.Mirrored();
        var rear = pillar with { at = pillar.at with { Z = look.cabinZ - c.Z / 2f + p / 2f } };
        yield return rear;
        yield return rear.Mirrored();
    }

    private static float PillarOf(Vector3 cabin) => MathF.Min(Pillar, MathF.Min(cabin.X, cabin.Z) / 4f);

    /// <summary>The windscreen, rear window and side windows filling the cabin's window band, and the roof inside its rim.</summary>
    private static Mesh GlassMesh(CarLook look, float hullTop)
    {
        var c = look.cabin;
        float sill = c.Y * SillTop, gh = c.Y * (RoofBottom - SillTop), roof = c.Y * (1f - RoofBottom);
        float y = hullTop + sill + gh / 2f, t = 0.02f, p = PillarOf(c);
        var side = VehiclePart.Box(t, gh, c.Z, c.X / 2f - t / 2f, y, look.cabinZ, Glass);
        return VehicleKit.Combine("Glass",
        [
            VehiclePart.Box(c.X, gh, t, 0f, y, look.cabinZ + c.Z / 2f - t / 2f, Glass),
            VehiclePart.Box(c.X, gh, t, 0f, y, look.cabinZ - c.Z / 2f + t / 2f, Glass),
            side,
            side.Mirrored(),
            VehiclePart.Box(c.X - 2f * p, t, c.Z - 4f * p, 0f, hullTop + c.Y - roof / 2f, look.cabinZ, Glass),
        ]);
    }
}
