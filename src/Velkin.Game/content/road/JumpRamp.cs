using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The jump section: a kicker ramp across the whole road throws the vehicle into the air, and the flip trigger
/// over its lip rolls it once about its length while it flies, so that it comes down on its wheels on the
/// road beyond. The roll's torque, range and camera settings are tuned here for the run's cruising speed.
/// </summary>
internal static class JumpRamp
{
    public const string TriggerName = "FlipTrigger", LampsName = "WarningLamps", GlowName = "Glow", ApproachName = "LampsApproach";

    /// <summary>How far before the ramp the player switches the warning lamps on.</summary>
    public const float ApproachBefore = 45f;

    /// <summary>The warning lamps on posts either side of the road, this far before the ramp, and how high they stand.</summary>
    private const float LampsBefore = 8f, LampHeight = 1.6f, LampSide = SectionShape.HalfWidth + 0.9f;

    /// <summary>Seconds each lamp flash lasts, and each dark spell between.</summary>
    public const float BlinkSeconds = 0.4f;

    private static readonly Color Amber = new(1f, 0.62f, 0.08f);

    /// <summary>Where the ramp starts and where its lip stands, along the section; the lip's height over the road.</summary>
    public const float StartZ = 50f, LipZ = 66f, LipHeight = 2.2f;

    /// <summary>How far along the road the ramp's back falls from the lip to the road.</summary>
    private const float BackLength = 12f;

    /// <summary>How steeply the ramp curves up: its height goes as the way along to this power.</summary>
    private const float Curve = 1.6f;

    /// <summary>
    /// The trigger stands just past the lip, so the roll starts once the vehicle's front has left the ramp and
    /// does not turn it into the ramp's surface; its depth along the road and its height over the lip.
    /// </summary>
    private const float TriggerFrom = 4.5f, TriggerDepth = 3f, TriggerHeight = 3.5f;

    /// <summary>
    /// The roll: a torque about the vehicle's length (times its own per-axis factor), applied while it is within
    /// <see cref="RollRange"/> of the trigger, enough for one turn over the flight from the lip.
    /// </summary>
    public static readonly Vector3 RollTorque = new(0f, 0f, 14f);
    public const float RollRange = 14f;

    /// <summary>The ramp's height over the road at <paramref name="z"/> along the section.</summary>
    public static float Height(float z) =>
        z <= StartZ || z > LipZ + LipTolerance ? 0f : LipHeight * MathF.Pow(MathF.Min(1f, (z - StartZ) / (LipZ - StartZ)), Curve);

    /// <summary>A row laid at the lip may land a rounding step past it; it is still the lip's row.</summary>
    private const float LipTolerance = 0.002f;

    /// <summary>Whether <paramref name="z"/> is on the ramp or just around it, where nothing else is put on the road.</summary>
    public static bool Covers(float z) => z > StartZ - 4f && z < LipZ + BackLength + 4f;

    /// <summary>The ramp's surface, its sides and the sheer face under its lip; red and white bands mark the lip.</summary>
    public static void Structures(RoadSweep sweep, SectionShape shape)
    {
        Posts(sweep, shape);
        float w = SectionShape.HalfWidth, band = LipZ - 1.6f;
        float[] Span(float from, float to) => shape.Rows(1f, from / shape.length, to / shape.length);
        (Vector2, Color)[] Top(float t, Color c) => [(new(-w, Height(t * shape.length)), c), (new(w, Height(t * shape.length)), c)];
        sweep.Sweep(shape, Span(StartZ, band), t => Top(t, RoadLooks.Concrete));
        sweep.Sweep(shape, Span(band, LipZ), t => Top(t, (int)((t * shape.length - band) / 0.4f) % 2 == 0 ? RoadLooks.LoopPaint : RoadLooks.Paint));
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * w;
            // Read downwards on the left and upwards on the right, so that each side faces out.
            sweep.Sweep(shape, Span(StartZ, LipZ), t =>
            {
                float h = Height(t * shape.length);
                return side < 0f ? [(new(x, h), RoadLooks.Concrete), (new(x, 0f), RoadLooks.Concrete)] : [(new(x, 0f), RoadLooks.Concrete), (new(x, h), RoadLooks.Concrete)];
            });
        }
        // The back falls gently to the road: over a sheer edge, or a steep one, a vehicle whose front leaves the lip
        // first catches its underside on the edge.
        sweep.Sweep(shape, [LipZ / shape.length, (LipZ + BackLength) / shape.length], t => t * shape.length > LipZ + LipTolerance
            ? [(new(-w, 0f), RoadLooks.Concrete), (new(w, 0f), RoadLooks.Concrete)]
            : [(new(-w, LipHeight), RoadLooks.Concrete), (new(w, LipHeight), RoadLooks.Concrete)]);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * w;
            sweep.Sweep(shape, [LipZ / shape.length, (LipZ + BackLength) / shape.length], t =>
            {
                float h = t * shape.length > LipZ + LipTolerance ? 0f : LipHeight;
                return side < 0f ? [(new(x, h), RoadLooks.Concrete), (new(x, 0f), RoadLooks.Concrete)] : [(new(x, 0f), RoadLooks.Concrete), (new(x, h), RoadLooks.Concrete)];
            });
        }
    }

    /// <summary>The lamps' posts, in the section's baked structures.</summary>
    private static void Posts(RoadSweep sweep, SectionShape shape)
    {
        float t = (StartZ - LampsBefore) / shape.length;
        foreach (float side in new[] { -1f, 1f })
            sweep.Box(shape, t, new Vector3(side * LampSide, LampHeight / 2f, 0f), new Vector3(0.12f, LampHeight, 0.12f), RoadLooks.Steel);
    }

    /// <summary>Amber lamps on the posts before the ramp, flashing to warn of the jump; both in one mesh, one draw.</summary>
    public static void Lamps(SectionShape shape, Transform root)
    {
        var lamps = new GameObject(LampsName, root);
        var glow = new GameObject(GlowName, lamps.transform);
        var (centre, right) = shape.Frame((StartZ - LampsBefore) / shape.length);
        var batch = new MeshBatch();
        foreach (float side in new[] { -1f, 1f })
            batch.Add(Meshes.Sphere(0.22f, Amber, 10, 8), centre + right * side * LampSide + Vector3.UnitY * (LampHeight + 0.15f));
        glow.AddComponent<MeshFilter>().sharedMesh = batch.Merge(shape.name + "_Lamps");
        glow.AddComponent<MeshRenderer>().sharedMaterial = Looks.unlit;
        var blink = lamps.AddComponent<BlinkObject>();
        blink.objectToBlink = glow;
        blink.rate = BlinkSeconds;
        // Switched on, the lamps' glow is lit at once, whichever phase the blink was left in.
        lamps.AddComponent<EnableChildrenOnEnable>();
        Approach(shape, root, lamps);
    }

    /// <summary>
    /// The lamps stay dark until the player comes within <see cref="ApproachBefore"/> of the ramp, where a trigger
    /// across the road switches them on; they go dark again each time the section is laid.
    /// </summary>
    private static void Approach(SectionShape shape, Transform root, GameObject lamps)
    {
        var go = new GameObject(ApproachName, root) { layer = HazardTemplates.IgnoreRaycastLayer };
        go.SetActive(false);
        var (centre, _) = shape.Frame((StartZ - ApproachBefore) / shape.length);
        go.transform.localPosition = centre + new Vector3(0f, 1.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * SectionShape.HalfWidth + 4f, 3f, 4f);
        var on = go.AddComponent<TriggerEnable>();
        on.objectsToEnable = [lamps];
        on.disableOnStart = true;
        go.SetActive(true);
    }

    /// <summary>The flip trigger in the air just past the ramp's lip.</summary>
    public static void Trigger(SectionShape shape, Transform root)
    {
        var go = new GameObject(TriggerName, root);
        var (centre, _) = shape.Frame((LipZ + TriggerFrom + TriggerDepth / 2f) / shape.length);
        go.transform.localPosition = centre + new Vector3(0f, LipHeight + TriggerHeight / 2f - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * SectionShape.HalfWidth, TriggerHeight, TriggerDepth);
        var flip = go.AddComponent<FlipCarTrigger>();
        flip.torqueDirection = RollTorque;
        flip.deactivateDistance = RollRange;
        // The chase camera rises and falls with the flight, but holds its heading: a rolling body's yaw swings
        // through half a turn while it is upside down.
        flip.dampenCameraHeight = true;
        flip.dampenCameraRotation = false;
    }
}
