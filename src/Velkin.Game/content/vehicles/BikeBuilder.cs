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

    public static GameObject Build(BikeLook look, bool ghost = false)
    {
        float r = look.wheelRadius, half = look.wheelBase / 2f, seatY = look.seatHeight;
        var material = ghost ? VehicleKit.Ghost : VehicleKit.Solid;
        var (root, body, vehicle) = VehicleFrame.Create(ghost ? "Ghost" + look.prefab : look.prefab, look.mass, new Vector3(0f, r * 0.9f, look.unicycle ? -UnicycleRollerOffset / 2f : 0f), ghost);
        vehicle.isBike = true;
        vehicle.paintColor = look.paint;
        VehicleKit.Anchor(body, "FAP", new Vector3(0f, seatY + 0.6f, 0f));
        body.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        VehicleFrame.Tune(vehicle, look.mass);
        vehicle.leanTorque = 200f;
        vehicle.airborneLeanTorque = 100f;
        vehicle.counterTorque = 3000f;
        vehicle.steerTorque = look.mass * 0.6f;

        var parts = new List<VehiclePart>();
        if (look.unicycle)
        {
            parts.Add(VehiclePart.Tube(0.06f, seatY - r, 0.07f, r + (seatY - r) / 2f, 0f, Chrome));
            parts.Add(VehiclePart.Tube(0.06f, seatY - r, -0.07f, r + (seatY - r) / 2f, 0f, Chrome));
            parts.Add(VehiclePart.Box(0.22f, 0.08f, 0.34f, 0f, seatY, 0f, look.paint));
            var pedal = VehiclePart.Box(0.1f, 0.03f, 0.06f, 0.16f, r, 0.12f, look.frame);
            parts.Add(pedal);
            parts.Add(pedal.Mirrored() with { at = new Vector3(-0.16f, r, -0.12f) });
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
            parts.Add(VehiclePart.Axle(0.05f, 0.7f, 0f, seatY + 0.45f, half - 0.22f, Chrome));
            parts.Add(VehiclePart.Barrel(0.2f, 0.08f, 0f, seatY + 0.25f, half - 0.05f, Lamp));
            parts.Add(VehiclePart.Barrel(0.09f, look.wheelBase * 0.5f, 0.2f, r * 0.8f, -half * 0.4f, Chrome));
            parts.Add(VehiclePart.Box(look.tyreWidth + 0.06f, 0.04f, r * 1.3f, 0f, r * 2f + 0.06f, -half, look.paint));
        }
        parts.AddRange(look.extras);
        VehicleKit.Model("Body", body.Find("Mesh")!, VehicleKit.Combine(look.prefab, parts), material);

        VehicleFrame.Collider(body, "COL_Body", new Vector3(0.4f, seatY - r * 0.6f, look.unicycle ? 0.5f : look.wheelBase + r), new Vector3(0f, r * 0.6f + (seatY - r * 0.6f) / 2f + 0.05f, 0f));
        VehicleFrame.CrashTrigger(body, new Vector3(0.6f, 0.4f, 0.8f), new Vector3(0f, seatY + 0.95f, 0f));
        var seat = new Vector3(0f, seatY, look.unicycle ? 0f : -half * 0.3f);
        VehicleFrame.Anchors(body, seat, seat + new Vector3(0f, 0.45f, look.unicycle ? 0.3f : half * 0.9f), seatY + 1.2f, half + r, -half - r);
        VehicleFrame.EffectsAndSound(body, new Vector3(0.2f, r * 0.8f, -half), new Vector3(0f, r + 0.1f, 0f), look.paint);

        var wheel = VehicleFrame.WheelMesh(r, look.tyreWidth, Tyre, Chrome);
        if (look.unicycle)
        {
            // The seen wheel steers under the seat; a hidden drive roller behind it keeps the rider from pitching over.
            VehicleFrame.Wheel(body, "WheelF", 0f, 0f, r, 0.2f, look.mass / 2f, wheel, material, true, false);
            VehicleFrame.Wheel(body, "WheelR", 0f, -UnicycleRollerOffset, r, 0.2f, look.mass / 2f, null, material, false, true);
        }
        else
        {
            VehicleFrame.Wheel(body, "WheelF", 0f, half, r, 0.2f, look.mass / 2f, wheel, material, true, false);
            VehicleFrame.Wheel(body, "WheelR", 0f, -half, r, 0.2f, look.mass / 2f, wheel, material, false, true);
        }
        return root;
    }
}
