using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Bake;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Content.Road;

/// <summary>
/// Builds a section template from its shape: the markers, the road deck with its lane markings under "Road",
/// the verges, rails and structures under "Meshes" (all drawn with the shared bake material, so the section
/// bakes them into one chunk), a "Props" group for the roadside placers, and one static collision mesh.
/// </summary>
internal static class SectionBuilder
{
    public const string RoadGroup = "Road";
    public const string MeshesGroup = "Meshes";
    public const string PropsGroup = "Props";
    public const string PickupSpawnsGroup = "PickupSpawns";
    public const string PickupSpawnName = "PickupSpawn";
    public const float PickupSpacing = 25f;
    private static readonly float[] PickupWeave = [0f, -1.6f, 0f, 1.6f];
    public const string CollisionName = "Collision";

    private const float RowSpacing = 4f;
    private const float RailOffset = 5.1f;

    /// <summary>How far the bridge's deck reaches from the centreline: out past the rails' posts.</summary>
    public const float BridgeHalfWidth = RailOffset + 0.3f;

    /// <summary>Where along a bridge's section its rails stand open over the river, as fractions of its length.</summary>
    public static readonly (float from, float to) BridgeGap = (0.2f, 0.5f);

    /// <summary>Where along a cliff road's section its rail stands open over the drop, as fractions of its length.</summary>
    public static readonly (float from, float to) CliffGap = (0.22f, 0.6f);

    // Lateral distance from the centreline and height of the standard verge, out to the last prop spots; past
    // them the ground ends at its rim (GroundEdge).
    private static readonly (float d, float h)[] Verge =
    [
        (SectionShape.HalfWidth, 0f), (5.3f, -0.06f), (6.5f, -0.5f), (8f, -0.3f), (12f, 0f),
        (20f, 0.6f), (32f, 2.5f),
    ];

    public static GameObject Build(SectionShape shape)
    {
        var root = Build(shape, GameObject.CreateTemplate(shape.name));
        AddPickupSpawns(shape, root.transform);
        return root;
    }

    /// <summary>One pickup spawn point about every <see cref="PickupSpacing"/> metres, weaving across the lane.</summary>
    private static void AddPickupSpawns(SectionShape shape, Transform root)
    {
        var group = new GameObject(PickupSpawnsGroup, root).transform;
        bool loop = shape.Has(SectionFeatures.Loop);
        float along = loop ? LoopTrack.UnrolledLength(shape.length) : shape.length;
        int n = Math.Max(1, (int)MathF.Round(along / PickupSpacing));
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            // Over the chasm there is no road to hold a pickup; round the loop they ride its deck.
            if (shape.Has(SectionFeatures.Teleport) && t * shape.length > TeleportGates.BreakZ - 4f && t * shape.length < TeleportGates.ResumeZ + 2f) continue;
            if (shape.Has(SectionFeatures.Jump) && JumpRamp.Covers(t * shape.length)) continue;
            float across = PickupWeave[i % PickupWeave.Length];
            var spawn = new GameObject(PickupSpawnName, group);
            if (loop)
            {
                var f = LoopTrack.At(t * along);
                spawn.transform.localPosition = f.centre + f.right * across;
                spawn.transform.localRotation = Quaternion.LookRotation(f.forward, f.up);
            }
            else
            {
                var (centre, right) = shape.Frame(t);
                spawn.transform.localPosition = centre + right * across;
            }
            spawn.AddComponent<PickupSpawn>();
        }
    }

    /// <summary>Fills <paramref name="root"/> (a template, or the scene's start section) with the section.</summary>
    public static GameObject Build(SectionShape shape, GameObject root)
    {
        root.AddComponent<WorldSection>();
        Marker(root.transform, WorldSection.StartPointName, Vector3.Zero);
        Marker(root.transform, WorldSection.EndPointName, shape.end);

        var road = new GameObject(RoadGroup, root.transform).transform;
        var deck = DeckMesh(shape);
        Show(road, "Deck", deck);
        Show(road, "Lines", LinesMesh(shape));

        var meshes = new GameObject(MeshesGroup, root.transform).transform;
        var ground = GroundMesh(shape);
        Show(meshes, "Ground", ground);
        var far = FarMesh(shape);
        Show(meshes, "Far", far);
        var (structures, solidStructures) = StructureMeshes(shape);
        if (structures is not null) Show(meshes, "Structures", structures);
        if (shape.Has(SectionFeatures.Bridge)) Show(meshes, "River", RiverMesh(shape));
        if (shape.Has(SectionFeatures.Teleport)) Show(meshes, "Portals", TeleportGates.Portals(shape));

        var props = new GameObject(PropsGroup, root.transform);
        RoadsideProps.Place(shape, props.transform);
        props.AddComponent<SectionPropBatch>();
        if (shape.Has(SectionFeatures.Traffic)) TrafficCrossing.Add(shape, root.transform);
        if (shape.Has(SectionFeatures.Paths)) PathTraffic.Add(shape, root.transform);
        SectionZones.Add(shape, root.transform);
        if (shape.Has(SectionFeatures.Loop)) LoopTrack.Volumes(root.transform);
        if (shape.Has(SectionFeatures.Teleport)) TeleportGates.Zones(shape, root.transform);
        if (shape.Has(SectionFeatures.Teleport)) TeleportGates.Movers(shape, root.transform);
        if (shape.Has(SectionFeatures.Jump)) JumpRamp.Trigger(shape, root.transform);
        if (shape.Has(SectionFeatures.Jump)) JumpRamp.Lamps(shape, root.transform);

        var collision = new GameObject(CollisionName, root.transform) { layer = GameLayers.Ground };
        if (shape.Has(SectionFeatures.Loop)) LoopTrack.Collision(collision.transform, shape.length);
        // The far hills hold what reaches them: a driver thrown over the rim that slid on across the plain went on
        // under their slopes, out of the crash camera's picture, which filmed bare sand until the run ended.
        var solid = new List<CombineInstance> { Whole(shape.Has(SectionFeatures.Loop) ? LoopTrack.GroundDeck(shape.length) : deck), Whole(ground), Whole(far) };
        if (!shape.Has(SectionFeatures.Loop) && solidStructures is not null) solid.Add(Whole(solidStructures));
        RailColliders(shape, collision.transform);
        var combined = new Mesh { name = shape.name + "_Collision" };
        combined.CombineMeshes(solid.ToArray());
        collision.AddComponent<MeshCollider>().sharedMesh = combined;
        return root;
    }

    private static CombineInstance Whole(Mesh mesh) => new() { mesh = mesh, transform = Matrix4x4.Identity };

    private static void Marker(Transform parent, string name, Vector3 at) => new GameObject(name, parent).transform.localPosition = at;

    private static void Show(Transform parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = RoadLooks.bake;
    }

    private static Mesh DeckMesh(SectionShape shape)
    {
        var sweep = new RoadSweep();
        float w = SectionShape.HalfWidth;
        if (shape.Has(SectionFeatures.Loop))
        {
            LoopTrack.Deck(sweep, shape.length, seeThrough: true);
            return sweep.Build(shape.name + "_Deck");
        }
        if (shape.Has(SectionFeatures.Teleport))
        {
            foreach (var (from, to) in TeleportGates.RoadSpans(shape))
                sweep.Sweep(shape, shape.Rows(RowSpacing, from, to), _ => [(new(-w, 0f), RoadLooks.Asphalt), (new(0f, 0f), RoadLooks.Asphalt), (new(w, 0f), RoadLooks.Asphalt)]);
            return sweep.Build(shape.name + "_Deck");
        }
        sweep.Sweep(shape, shape.Rows(RowSpacing), _ => [(new(-w, 0f), RoadLooks.Asphalt), (new(0f, 0f), RoadLooks.Asphalt), (new(w, 0f), RoadLooks.Asphalt)]);
        if (shape.Has(SectionFeatures.Bridge))
        {
            // Over the gorge the deck runs out under the rails (a kerb each side), so nothing slips between the
            // road's edge and a rail; then its sides and underside.
            var span = shape.Rows(RowSpacing, 0.1f, 0.9f);
            float e = BridgeHalfWidth;
            sweep.Sweep(shape, span, _ => [(new(-e, 0f), RoadLooks.Concrete), (new(-w, 0f), RoadLooks.Concrete)]);
            sweep.Sweep(shape, span, _ => [(new(w, 0f), RoadLooks.Concrete), (new(e, 0f), RoadLooks.Concrete)]);
            sweep.Sweep(shape, span, _ => [(new(-e, -1.2f), RoadLooks.Concrete), (new(-e, 0f), RoadLooks.Concrete)]);
            sweep.Sweep(shape, span, _ => [(new(e, 0f), RoadLooks.Concrete), (new(e, -1.2f), RoadLooks.Concrete)]);
            sweep.Sweep(shape, span, _ => [(new(e, -1.2f), RoadLooks.Concrete), (new(-e, -1.2f), RoadLooks.Concrete)]);
        }
        return sweep.Build(shape.name + "_Deck");
    }

    /// <summary>Edge lines both sides and a dashed centre line: 3 m of paint, 6 m of gap, starting at each section's start.</summary>
    private static Mesh LinesMesh(SectionShape shape)
    {
        var sweep = new RoadSweep();
        const float y = 0.02f;
        if (shape.Has(SectionFeatures.Loop))
        {
            LoopTrack.Lines(sweep, shape.length);
            return sweep.Build(shape.name + "_Lines");
        }
        bool broken = shape.Has(SectionFeatures.Teleport);
        foreach (float x in new[] { -4.05f, 4.05f })
        {
            if (!broken) sweep.Sweep(shape, shape.Rows(RowSpacing), _ => [(new(x - 0.1f, y), RoadLooks.Paint), (new(x + 0.1f, y), RoadLooks.Paint)]);
            else
                foreach (var (from, to) in TeleportGates.RoadSpans(shape))
                    sweep.Sweep(shape, shape.Rows(RowSpacing, from, to), _ => [(new(x - 0.1f, y), RoadLooks.Paint), (new(x + 0.1f, y), RoadLooks.Paint)]);
        }
        for (float z = 1.5f; z + 3f <= shape.length; z += 9f)
            if (!broken || z + 3f < TeleportGates.BreakZ || z > TeleportGates.ResumeZ)
                sweep.Sweep(shape, [z / shape.length, (z + 3f) / shape.length], _ => [(new(-0.1f, y), RoadLooks.CentrePaint), (new(0.1f, y), RoadLooks.CentrePaint)]);
        return sweep.Build(shape.name + "_Lines");
    }

    private static Mesh GroundMesh(SectionShape shape)
    {
        var sweep = new RoadSweep();
        var rows = GroundEdge.WithRidgeRows(shape, shape.Rows(RowSpacing));
        sweep.Sweep(shape, rows, t => VergeRow(shape, t, left: true), 1f);
        sweep.Sweep(shape, rows, t => VergeRow(shape, t, left: false), 2f);
        return sweep.Build(shape.name + "_Ground");
    }

    /// <summary>The plain and far hills past the faces' feet.</summary>
    private static Mesh FarMesh(SectionShape shape)
    {
        var sweep = new RoadSweep();
        var rows = shape.Rows(RowSpacing * 2f);
        foreach (bool left in new[] { true, false })
        {
            // A plain loop: the query over the frames compiled about a dozen methods at the start's first section.
            var frames = new RoadFrame[rows.Length];
            for (int i = 0; i < rows.Length; i++)
            {
                float t = rows[i];
                var (centre, right) = shape.Frame(t);
                float foot = GroundEdge.Distance(shape, t, left) + GroundEdge.FootDistance;
                frames[i] = new RoadFrame(centre + right * (left ? -foot : foot) + Vector3.UnitY * GroundEdge.FloorHeight, Vector3.UnitX, Vector3.UnitY);
            }
            var row = GroundEdge.FarRow(left);
            sweep.Sweep(frames, _ => row, left ? 3f : 4f, r => r == 0 || r == frames.Length - 1);
        }
        return sweep.Build(shape.name + "_Far");
    }

    // One side's ground at t, read left to right so it faces up: the verge, the rim, the face under it and the plain.
    private static (Vector2, Color)[] VergeRow(SectionShape shape, float t, bool left)
    {
        int n = Verge.Length + GroundEdge.RimColumns + GroundEdge.FaceColumns;
        var row = new (Vector2, Color)[n];
        void Put(int i, float d, float h, Color c) => row[left ? n - 1 - i : i] = (new Vector2(left ? -d : d, h), c);
        for (int i = 0; i < Verge.Length; i++)
        {
            var (d, h) = Verge[i];
            var (height, color) = VergePoint(shape, t, d, h, left, i);
            Put(i, d, height, color);
        }
        var rim = GroundEdge.Rim(shape, t, left);
        float edge = 0f, top = 0f;
        for (int j = 0; j < rim.Length; j++)
        {
            var (d, h) = rim[j];
            var (height, color) = VergePoint(shape, t, d, h, left, Verge.Length + j);
            // The lip is bare rock wherever the ground is still the plain sand.
            if (j > 0 && (color == RoadLooks.Sand || color == RoadLooks.Dune || color == RoadLooks.Brush)) color = RoadLooks.Rock;
            Put(Verge.Length + j, d, height, color);
            (edge, top) = (d, height);
        }
        var face = GroundEdge.Face(edge, top);
        for (int j = 0; j < face.Length; j++) Put(Verge.Length + rim.Length + j, face[j].d, face[j].h, face[j].c);
        return row;
    }

    /// <summary>The height of the rim's edge on row <paramref name="t"/>, where the ground drops away.</summary>
    internal static float RimHeight(SectionShape shape, float t, bool left)
    {
        var rim = GroundEdge.Rim(shape, t, left);
        var (d, h) = rim[^1];
        return VergePoint(shape, t, d, h, left, Verge.Length + rim.Length - 1).h;
    }

    /// <summary>The ground's height at a verge column (0 at the road's edge) on row <paramref name="t"/>.</summary>
    internal static float GroundHeight(SectionShape shape, float t, int column, bool left) =>
        VergePoint(shape, t, Verge[column].d, Verge[column].h, left, column).h;

    internal static float VergeDistance(int column) => Verge[column].d;

    private static (float h, Color c) VergePoint(SectionShape shape, float t, float d, float h, bool left, int column)
    {
        Color c = column == 0 ? RoadLooks.Asphalt : column < 3 ? RoadLooks.Gravel : h > 6f ? RoadLooks.Dune : RoadLooks.Sand;
        if (column >= 4 && column < 6 && (column + (left ? 1 : 0)) % 2 == 0) c = RoadLooks.Brush;
        if (shape.Has(SectionFeatures.Bridge))
        {
            float w = SectionShape.Plateau(t, 0.12f, 0.3f, 0.7f, 0.88f) * Falloff(d, 45f, 90f);
            if (w > 0f)
            {
                h += (-12f - h) * w;
                if (w > 0.3f) c = RoadLooks.Rock;
            }
        }
        if (shape.Has(SectionFeatures.Cliff))
        {
            float w = SectionShape.Plateau(t, 0.1f, 0.25f, 0.75f, 0.9f);
            if (left && column >= 2)
            {
                h += (-45f - h) * w;
                if (w > 0.2f) c = RoadLooks.CliffFace;
            }
            else if (!left && column >= 3)
            {
                h += 14f * w * MathF.Min(1f, (d - 6f) / 6f);
                if (w > 0.2f) c = RoadLooks.Rock;
            }
        }
        if (shape.Has(SectionFeatures.Loop) && column <= 4)
        {
            // A flat pad under the loop and the drifting road, a little below the deck so it shows its edges.
            float from = (LoopTrack.EntryZ - LoopTrack.DriftRamp - 6f) / shape.length, to = (LoopTrack.exitZ + LoopTrack.DriftRamp + 6f) / shape.length;
            float w = SectionShape.Plateau(t, from, from + 0.04f, to - 0.04f, to);
            if (w > 0f)
            {
                h += (-0.3f - h) * w;
                if (w > 0.5f) c = column == 0 ? RoadLooks.Concrete : RoadLooks.Gravel;
            }
        }
        if (shape.Has(SectionFeatures.Teleport))
        {
            float w = TeleportGates.ChasmWeight(shape, t);
            if (w > 0f)
            {
                h += (-TeleportGates.ChasmDepth - h) * w;
                if (w > 0.2f) c = RoadLooks.CliffFace;
            }
        }
        if (column >= 4)
        {
            // The rock ridge across the open ground, from the verge's markers out to the rim.
            float w = GroundEdge.RidgeWeight(shape, t) * MathF.Min(1f, (d - 8f) / 4f);
            if (w > 0f)
            {
                h += GroundEdge.RidgeHeight(shape, t, d) * w;
                if (w > 0.3f) c = RoadLooks.Rock;
            }
        }
        if (shape.Has(SectionFeatures.Tunnel) && column >= 3)
        {
            float w = SectionShape.Plateau(t, 0.1f, 0.24f, 0.76f, 0.9f);
            h += (16f - h) * w * Falloff(d, 60f, 110f);
            if (w > 0.4f && d < 12f) c = RoadLooks.Rock;
        }
        return (h, c);
    }

    private static float Falloff(float d, float full, float none) => d <= full ? 1f : d >= none ? 0f : (none - d) / (none - full);

    /// <summary>The guard rails of a section: each one's side (-1 left, 1 right) and where it runs, as fractions of its length.</summary>
    private static IEnumerable<(float side, float from, float to)> RailRuns(SectionShape shape)
    {
        if (shape.Has(SectionFeatures.Bridge))
        {
            // The bridge's rails are broken off over the near half of the river, each side: what goes through the
            // gap at speed comes down in the river.
            foreach (float side in new[] { -1f, 1f })
            {
                yield return (side, 0f, BridgeGap.from);
                yield return (side, BridgeGap.to, 1f);
            }
        }
        else if (shape.Has(SectionFeatures.Rails))
        {
            yield return (-1f, 0f, 1f);
            yield return (1f, 0f, 1f);
        }
        if (shape.Has(SectionFeatures.Cliff))
        {
            // The rail over the drop is broken off over its middle: it stops a car that meets it, and what goes
            // through the gap goes over the edge.
            yield return (-1f, 0.05f, CliffGap.from);
            yield return (-1f, CliffGap.to, 0.95f);
        }
        if (shape.Has(SectionFeatures.Teleport))
        {
            // Rails lead into the gate, so the road's one way on is through it, and lead away from the other.
            foreach (float side in new[] { -1f, 1f })
            {
                yield return (side, 0.12f, (TeleportGates.EntryGateZ - 1f) / shape.length);
                yield return (side, (TeleportGates.ExitGateZ + 1f) / shape.length, 0.88f);
            }
        }
    }

    /// <summary>
    /// The section's structures drawn with its guard rails, and the same without the rails for the collision mesh,
    /// where the rails are boxes of their own; both from one sweep.
    /// </summary>
    private static (Mesh? drawn, Mesh? solid) StructureMeshes(SectionShape shape)
    {
        var sweep = new RoadSweep();
        if (shape.Has(SectionFeatures.Bridge))
        {
            foreach (float t in new[] { 0.36f, 0.64f })
                foreach (float x in new[] { -2.8f, 2.8f })
                    sweep.Box(shape, t, new Vector3(x, -6.6f, 0f), new Vector3(1.6f, 10.8f, 2.4f), RoadLooks.Concrete);
        }
        if (shape.Has(SectionFeatures.Tunnel)) Tunnel(sweep, shape, 0.24f, 0.76f);
        if (shape.Has(SectionFeatures.Loop)) LoopTrack.Walls(sweep, shape.length);
        if (shape.Has(SectionFeatures.Teleport)) TeleportGates.Structures(sweep, shape);
        if (shape.Has(SectionFeatures.Jump)) JumpRamp.Structures(sweep, shape);
        var solid = sweep.vertexCount == 0 ? null : sweep.Build(shape.name + "_SolidStructures");
        foreach (var (side, from, to) in RailRuns(shape)) Rail(sweep, shape, side, from, to);
        return (sweep.vertexCount == 0 ? null : sweep.Build(shape.name + "_Structures"), solid);
    }

    // A guard rail's beam, from the road up, and its posts, every 4 m.
    private const float BeamBottom = 0.5f, BeamTop = 0.8f, BeamHalfThickness = 0.08f, PostSize = 0.14f, PostSpacing = 4f;

    // A guard rail: posts every 4 m and a beam, a closed box profile with hard corners.
    private static void Rail(RoadSweep sweep, SectionShape shape, float side, float from, float to)
    {
        float x = side * RailOffset, l = x - BeamHalfThickness, r = x + BeamHalfThickness;
        (Vector2, Color)[] Beam(float _) =>
        [
            (new(r, BeamBottom), RoadLooks.Steel), (new(l, BeamBottom), RoadLooks.Steel),
            (new(l, BeamBottom), RoadLooks.Steel), (new(l, BeamTop), RoadLooks.Steel),
            (new(l, BeamTop), RoadLooks.Steel), (new(r, BeamTop), RoadLooks.Steel),
            (new(r, BeamTop), RoadLooks.Steel), (new(r, BeamBottom), RoadLooks.Steel),
        ];
        sweep.Sweep(shape, shape.Rows(RowSpacing, from, to), Beam);
        foreach (float z in PostsAlong(shape, from, to))
            sweep.Box(shape, z / shape.length, PostOffset(side), new Vector3(PostSize, BeamTop, PostSize), RoadLooks.Steel);
    }

    private static IEnumerable<float> PostsAlong(SectionShape shape, float from, float to)
    {
        for (float z = from * shape.length + 2f; z < to * shape.length; z += PostSpacing) yield return z;
    }

    private static Vector3 PostOffset(float side) => new(side * (RailOffset + 0.12f), BeamTop / 2f, 0f);

    /// <summary>
    /// The guard rails as solid boxes on the ground's layer. In the section's mesh a beam was a hollow shell 16 cm
    /// thick: a thrown driver's limb or head whose middle got inside it was held there, as a face holds what is behind it.
    /// </summary>
    private static void RailColliders(SectionShape shape, Transform collision)
    {
        foreach (var (side, from, to) in RailRuns(shape))
        {
            // Beam boxes row to row, so a bend's rail follows it; a straight one is a single box.
            var rows = shape.shift == 0f && shape.rise == 0f ? [from, to] : shape.Rows(RowSpacing, from, to);
            for (int i = 0; i + 1 < rows.Length; i++)
            {
                var (c0, r0) = shape.Frame(rows[i]);
                var (c1, r1) = shape.Frame(rows[i + 1]);
                var a = c0 + r0 * side * RailOffset;
                var b = c1 + r1 * side * RailOffset;
                var along = b - a;
                Box(collision, "RailBeam", (a + b) / 2f + Vector3.UnitY * ((BeamBottom + BeamTop) / 2f), Quaternion.LookRotation(Vector3.Normalize(along), Vector3.UnitY),
                    new Vector3(2f * BeamHalfThickness, BeamTop - BeamBottom, along.Length()));
            }
            foreach (float z in PostsAlong(shape, from, to))
            {
                var (c, right) = shape.Frame(z / shape.length);
                var o = PostOffset(side);
                Box(collision, "RailPost", c + right * o.X + Vector3.UnitY * o.Y, Quaternion.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY),
                    new Vector3(PostSize, BeamTop, PostSize));
            }
        }
    }

    private static void Box(Transform parent, string name, Vector3 at, Quaternion rotation, Vector3 size)
    {
        var go = new GameObject(name, parent) { layer = parent.gameObject.layer };
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        go.AddComponent<BoxCollider>().size = size;
    }

    private const float TunnelHalfWidth = 6.2f, TunnelWallHeight = 4.2f, PortalHalfWidth = 9f, PortalTop = 16f;

    // The bore, its lining, and a portal face at each end; the hill over it is the raised verge.
    private static void Tunnel(RoadSweep sweep, SectionShape shape, float from, float to)
    {
        var (inner, outer) = PortalRings();
        // The lining faces the road: read from the right foot up and over to the left foot.
        sweep.Sweep(shape, shape.Rows(RowSpacing, from, to), _ =>
        {
            var lining = new (Vector2, Color)[inner.Length];
            for (int i = 0; i < inner.Length; i++) lining[i] = (inner[i], RoadLooks.Concrete);
            return lining;
        });
        sweep.Sweep(shape, shape.Rows(RowSpacing, from, to), _ => [(new(-PortalHalfWidth, PortalTop), RoadLooks.Sand), (new(PortalHalfWidth, PortalTop), RoadLooks.Sand)]);
        sweep.Face(shape, from, inner, outer, RoadLooks.Concrete, facingBack: false);
        sweep.Face(shape, to, inner, outer, RoadLooks.Concrete, facingBack: true);
    }

    /// <summary>Points of the bore's outline and, along the same rays from inside it, of the portal's rectangle.</summary>
    internal static (Vector2[] inner, Vector2[] outer) PortalRings()
    {
        var centre = new Vector2(0f, TunnelWallHeight * 0.6f);
        var angles = new List<float>();
        float start = MathF.Atan2(-centre.Y, TunnelHalfWidth), end = MathF.PI - start;
        const int steps = 20;
        for (int i = 0; i <= steps; i++) angles.Add(start + (end - start) * i / steps);
        // Rays through the portal's top corners, so the face reaches them.
        angles.Add(MathF.Atan2(PortalTop - centre.Y, PortalHalfWidth));
        angles.Add(MathF.Atan2(PortalTop - centre.Y, -PortalHalfWidth));
        angles.Sort();
        var inner = new Vector2[angles.Count];
        var outer = new Vector2[angles.Count];
        for (int i = 0; i < angles.Count; i++)
        {
            var dir = new Vector2(MathF.Cos(angles[i]), MathF.Sin(angles[i]));
            inner[i] = centre + dir * Reach(centre, dir, InsideBore);
            outer[i] = centre + dir * Reach(centre, dir, p => MathF.Abs(p.X) <= PortalHalfWidth && p.Y >= 0f && p.Y <= PortalTop);
        }
        return (inner, outer);
    }

    private static bool InsideBore(Vector2 p)
    {
        if (p.Y < 0f || MathF.Abs(p.X) > TunnelHalfWidth) return false;
        if (p.Y <= TunnelWallHeight) return true;
        return p.X * p.X + (p.Y - TunnelWallHeight) * (p.Y - TunnelWallHeight) <= TunnelHalfWidth * TunnelHalfWidth;
    }

    // How far along the ray the region ends, by bisection.
    private static float Reach(Vector2 from, Vector2 dir, Func<Vector2, bool> inside)
    {
        float lo = 0f, hi = 40f;
        for (int i = 0; i < 32; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (inside(from + dir * mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>How far the river spreads from the centreline: up to the gorge's ends at the rims.</summary>
    public const float RiverHalfWidth = GroundEdge.NearestDistance - 1f;

    private static Mesh RiverMesh(SectionShape shape)
    {
        var sweep = new RoadSweep();
        float w = RiverHalfWidth;
        sweep.Sweep(shape, shape.Rows(RowSpacing, 0.22f, 0.78f), _ => [(new(-w, -10.5f), RoadLooks.Water), (new(w, -10.5f), RoadLooks.Water)]);
        return sweep.Build(shape.name + "_River");
    }
}
