using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The teleport section: the road runs into a glowing gate at the brink of a chasm and breaks off; across the
/// chasm it starts again out of a second gate. The first gate's opening is a trigger that moves the player's
/// vehicle to just past the second; whatever else goes on falls into the chasm, which counts as a cliff.
/// </summary>
internal static class TeleportGates
{
    public const string TriggerName = "TeleportGate", TargetName = "TeleportTarget", ChasmName = "Chasm";

    /// <summary>The moving parts over the gates: the beam that spans the chasm between the lintels, and a beacon on each.</summary>
    public const string MoversName = "Movers", LightsName = "Lights", BeamName = "Beam", BeamFromName = "BeamFrom", BeamToName = "BeamTo", BeaconName = "Beacon";

    /// <summary>The gate's approach: the zone that lights the beam and beacons, and the spots of the loose drums beside it.</summary>
    public const string ApproachName = "GateApproach", DrumSpotName = "GateDrums", DrumAxiom = "GateDrums";

    public const float ApproachZ = 30f;

    /// <summary>How far above the gates' openings the beam runs.</summary>
    public const float BeamRise = 6f;

    /// <summary>Where the gates stand along the section, and where the road breaks off and starts again.</summary>
    public const float EntryGateZ = 50f, ExitGateZ = 100f, BreakZ = 53f, ResumeZ = 97f;

    /// <summary>The opening of a gate: across the road between its posts, and up to its lintel.</summary>
    public const float OpeningHalfWidth = 5.6f, OpeningHeight = 6.5f;

    /// <summary>How far past the second gate the vehicle comes out, a little above the road.</summary>
    public const float TargetPastGate = 2f, TargetHeight = 0.15f;

    /// <summary>How deep the chasm's floor lies.</summary>
    public const float ChasmDepth = 40f;

    public static float BreakT(SectionShape shape) => BreakZ / shape.length;

    public static float ResumeT(SectionShape shape) => ResumeZ / shape.length;

    /// <summary>The stretches (as 0..1 along the section) where the road stands: before the break and after it resumes.</summary>
    public static (float from, float to)[] RoadSpans(SectionShape shape) => [(0f, BreakT(shape)), (ResumeT(shape), 1f)];

    /// <summary>How much of the ground falls into the chasm at <paramref name="t"/>: all of it between the broken ends.</summary>
    public static float ChasmWeight(SectionShape shape, float t) =>
        SectionShape.Plateau(t, BreakT(shape) - 0.005f, BreakT(shape) + 0.03f, ResumeT(shape) - 0.03f, ResumeT(shape) + 0.005f);

    /// <summary>The gates' posts and lintels, and a cliff face under each broken end of the road.</summary>
    public static void Structures(RoadSweep sweep, SectionShape shape)
    {
        foreach (float z in new[] { EntryGateZ, ExitGateZ })
        {
            float t = z / shape.length;
            foreach (float x in new[] { -OpeningHalfWidth - 0.5f, OpeningHalfWidth + 0.5f })
                sweep.Box(shape, t, new Vector3(x, OpeningHeight / 2f, 0f), new Vector3(1f, OpeningHeight, 1.2f), RoadLooks.GateFrame);
            sweep.Box(shape, t, new Vector3(0f, OpeningHeight + 0.6f, 0f), new Vector3(2f * OpeningHalfWidth + 2.4f, 1.2f, 1.4f), RoadLooks.GateFrame);
        }
        // The broken road's ends stand on walls of rock down into the chasm.
        sweep.Box(shape, (BreakZ - 1f) / shape.length, new Vector3(0f, -ChasmDepth / 2f, 0f), new Vector3(2f * SectionShape.HalfWidth + 1f, ChasmDepth, 2f), RoadLooks.CliffFace);
        sweep.Box(shape, (ResumeZ + 1f) / shape.length, new Vector3(0f, -ChasmDepth / 2f, 0f), new Vector3(2f * SectionShape.HalfWidth + 1f, ChasmDepth, 2f), RoadLooks.CliffFace);
        // The floor under the road's line, wall to wall: the ground either side sinks to the floor, but nothing lay
        // between, and a driver flown along the line (a rocket pack holds it there) fell through the slot, under
        // the far wall and the road past it, out of every camera's sight.
        sweep.Box(shape, (BreakZ + ResumeZ) / 2f / shape.length, new Vector3(0f, -ChasmDepth - ChasmFloorThickness / 2f, 0f),
            new Vector3(2f * SectionShape.HalfWidth + 2f, ChasmFloorThickness, ResumeZ - BreakZ + 2f), RoadLooks.CliffFace);
    }

    public const float ChasmFloorThickness = 2f;

    /// <summary>
    /// The glowing sheets in the two openings, seen from both sides: bright at the middle, violet at the edge.
    /// They are drawn only; nothing collides with them.
    /// </summary>
    public static Mesh Portals(SectionShape shape)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        const int around = 24;
        foreach (float z in new[] { EntryGateZ, ExitGateZ })
        {
            var (centre, right) = shape.Frame(z / shape.length);
            var middle = centre + Vector3.UnitY * (OpeningHeight / 2f);
            foreach (bool back in new[] { false, true })
            {
                int first = positions.Count;
                positions.Add(middle);
                colors.Add(RoadLooks.PortalCore);
                for (int i = 0; i < around; i++)
                {
                    // An oval fitted to the opening, on the gate's plane.
                    float a = i * 2f * MathF.PI / around;
                    var at = middle + right * (MathF.Cos(a) * (OpeningHalfWidth - 0.05f)) + Vector3.UnitY * (MathF.Sin(a) * (OpeningHeight / 2f - 0.05f));
                    positions.Add(at);
                    colors.Add(RoadLooks.PortalEdge);
                }
                for (int i = 0; i < around; i++)
                {
                    int p = first + 1 + i, q = first + 1 + (i + 1) % around;
                    if (back) { triangles.Add(first); triangles.Add(p); triangles.Add(q); }
                    else { triangles.Add(first); triangles.Add(q); triangles.Add(p); }
                }
            }
        }
        var mesh = new Mesh { name = shape.name + "_Portals", vertices = positions.ToArray(), colors = colors.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A beam of light from the entry gate's lintel to the exit gate's, stretched between its two ends each frame,
    /// and over each lintel a beacon, a glowing diamond that turns to face the camera. They light up when the
    /// vehicle comes into the gate's approach (a trigger zone) and go out when the section is put away. Loose
    /// drums line the approach.
    /// </summary>
    public static void Movers(SectionShape shape, Transform root)
    {
        var group = new GameObject(MoversName, root).transform;
        var lights = new GameObject(LightsName, group);
        lights.SetActive(false);
        // High over the lintels, clear of the chase camera's view as the car comes out of the far gate.
        Vector3 Lintel(float z) => shape.Frame(z / shape.length).centre + Vector3.UnitY * (OpeningHeight + BeamRise);
        var from = new GameObject(BeamFromName, group).transform;
        from.localPosition = Lintel(EntryGateZ);
        var to = new GameObject(BeamToName, group).transform;
        to.localPosition = Lintel(ExitGateZ);

        // The beam's mesh runs one unit along z from its origin, so stretching z makes it reach the target.
        var beam = new GameObject(BeamName, lights.transform);
        var batch = new MeshBatch();
        batch.Add(Meshes.Box(new Vector3(1f, 1f, 1f), Color.Lerp(RoadLooks.PortalEdge, RoadLooks.PortalCore, 0.45f)), new Vector3(0f, 0f, 0.5f));
        beam.AddComponent<MeshFilter>().sharedMesh = batch.Merge(shape.name + "_Beam");
        beam.AddComponent<MeshRenderer>().sharedMaterial = Looks.unlit;
        var stretch = beam.AddComponent<ScalingLengthLookAt>();
        stretch.anchor = from;
        stretch.target = to;
        stretch.useParentUp = false;
        stretch.widthScale = 0.35f;
        stretch.heightScale = 0.35f;

        foreach (var end in new[] { from, to })
        {
            var beacon = new GameObject(BeaconName, lights.transform);
            beacon.transform.localPosition = end.localPosition + Vector3.UnitY * 0.9f;
            beacon.AddComponent<MeshFilter>().sharedMesh = BeaconMesh();
            beacon.AddComponent<MeshRenderer>().sharedMaterial = Looks.unlit;
            beacon.AddComponent<CameraFacingQuad>();
        }

        var lightSwitch = group.gameObject.AddComponent<ObjectSwitch>();
        lightSwitch.objects = [lights];
        var approach = new GameObject(ApproachName, group);
        approach.SetActive(false);
        var (centre, _) = shape.Frame(ApproachZ / shape.length);
        approach.transform.localPosition = centre + Vector3.UnitY * 2f;
        var box = approach.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * OpeningHalfWidth + 6f, 6f, 8f);
        var zone = approach.AddComponent<TriggerZone>();
        zone.detectionLayer = 1 << GameLayers.Vehicle;
        zone.detectOnlyOnce = true;
        zone.onOccupied.AddListener(lightSwitch.Show);
        zone.onReset.AddListener(lightSwitch.Hide);
        approach.SetActive(true);

        // Drums just outside the edge lines, where a car that drifts wide knocks them.
        for (float z = 16f; z < EntryGateZ - 6f; z += 8f)
            foreach (float side in new[] { -1f, 1f })
            {
                var (c, right) = shape.Frame(z / shape.length);
                var spot = new GameObject(DrumSpotName, group);
                spot.transform.localPosition = c + right * (side * (SectionShape.HalfWidth + 0.05f));
                spot.AddComponent<RandomProp>().axiom = DrumAxiom;
            }
    }

    private static Mesh? beaconMesh;

    // A flat diamond in the quad's plane (facing -z, so a quad that looks at the camera shows it), bright at its heart.
    private static Mesh BeaconMesh()
    {
        if (beaconMesh is not null && beaconMesh) return beaconMesh;
        Vector3[] rim = [new(0f, 1.1f, 0f), new(0.7f, 0f, 0f), new(0f, -1.1f, 0f), new(-0.7f, 0f, 0f)];
        var positions = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { RoadLooks.PortalCore };
        positions.AddRange(rim);
        for (int i = 0; i < rim.Length; i++) colors.Add(RoadLooks.PortalEdge);
        var triangles = new List<int>();
        for (int i = 0; i < rim.Length; i++)
        {
            int p = 1 + i, q = 1 + (i + 1) % rim.Length;
            triangles.AddRange([0, p, q, 0, q, p]);
        }
        beaconMesh = new Mesh { name = "Teleport_Beacon", vertices = positions.ToArray(), colors = colors.ToArray(), triangles = triangles.ToArray() };
        beaconMesh.RecalculateNormals();
        beaconMesh.RecalculateBounds();
        return beaconMesh;
    }

    /// <summary>The entry gate's trigger with its target past the exit gate, and the chasm's cliff zone.</summary>
    public static void Zones(SectionShape shape, Transform root)
    {
        var (exitCentre, exitRight) = shape.Frame((ExitGateZ + TargetPastGate) / shape.length);
        var target = new GameObject(TargetName, root).transform;
        target.localPosition = exitCentre + Vector3.UnitY * TargetHeight;
        target.localRotation = Quaternion.LookRotation(Vector3.Cross(exitRight, Vector3.UnitY), Vector3.UnitY);

        var (entryCentre, entryRight) = shape.Frame(EntryGateZ / shape.length);
        var gate = new GameObject(TriggerName, root);
        gate.SetActive(false);
        gate.transform.localPosition = entryCentre + Vector3.UnitY * (OpeningHeight / 2f);
        gate.transform.localRotation = Quaternion.LookRotation(Vector3.Cross(entryRight, Vector3.UnitY), Vector3.UnitY);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * OpeningHalfWidth, OpeningHeight, 1.5f);
        gate.AddComponent<Teleport>().refPoint = target;
        gate.SetActive(true);

        var chasm = new GameObject(ChasmName, root);
        var (middle, _) = shape.Frame((BreakZ + ResumeZ) / 2f / shape.length);
        chasm.transform.localPosition = new Vector3(middle.X, -ChasmDepth / 2f - 4f, (BreakZ + ResumeZ) / 2f);
        var fall = chasm.AddComponent<BoxCollider>();
        fall.isTrigger = true;
        fall.size = new Vector3(120f, ChasmDepth - 6f, ResumeZ - BreakZ - 2f);
        chasm.AddComponent<CliffCamZone>();
    }

    static TeleportGates() => ProcessState.Register(typeof(TeleportGates), ResetStatics);

    private static void ResetStatics()
    {
        beaconMesh = null;
    }
}
