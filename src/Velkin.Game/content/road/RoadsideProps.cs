using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The roadside placers of a section: a prop spot every few rows on both verges and out in the open ground,
/// a field of clutter beside straight road, and a themed building on the flat sections.
/// </summary>
internal static class RoadsideProps
{
    /// <summary>How far apart along the road the prop spots' rows are.</summary>
    public const float Spacing = 14f;

    public static void Place(SectionShape shape, Transform props)
    {
        bool tunnel = shape.Has(SectionFeatures.Tunnel), cliff = shape.Has(SectionFeatures.Cliff), bridge = shape.Has(SectionFeatures.Bridge);
        var rows = shape.Rows(Spacing);
        for (int i = 0; i < rows.Length - 1; i++)
        {
            float t = (rows[i] + rows[i + 1]) / 2f;
            foreach (bool left in new[] { true, false })
            {
                if (tunnel && t > 0.18f && t < 0.82f) continue;
                // Beside the loop and over the chasm only the far roadside is dressed.
                if (Special(shape, t))
                {
                    if (i % 2 == 1) Spot(props, shape, t, 6, left, "Roadside");
                    continue;
                }
                // Near the road the edge markers, farther out the themed roadside.
                if (i % 3 == 1 && !(cliff && left)) Spot(props, shape, t, 3, left, "RoadEdge");
                if (bridge && t > 0.2f && t < 0.8f) continue;
                Spot(props, shape, t, i % 2 == 0 ? 5 : 4, left, "Roadside");
                if (i % 2 == 1) Spot(props, shape, t, 6, left, "Roadside");
            }
        }
        Hazards(props, shape);
        Farmland(props, shape);
    }

    private const SectionFeatures OpenVerges = SectionFeatures.Rails | SectionFeatures.Traffic | SectionFeatures.Paths;

    /// <summary>A straight with open verges on both sides: the start, the title's loop and the plain straights.</summary>
    public static bool IsOpenStraight(SectionShape shape) =>
        shape.shift == 0f && shape.rise == 0f && (shape.features & ~OpenVerges) == 0;

    // Farmland where the verges are open: a straight has its house with its yard and its animal on the left and
    // a field on the right; a bend has a field on its outside, following the road round.
    private static void Farmland(Transform props, SectionShape shape)
    {
        if (IsOpenStraight(shape))
        {
            // Clear of a crossing's cars, which start 20 m out halfway along.
            bool crossing = shape.Has(SectionFeatures.Traffic);
            Field(props, shape, left: false, 0f, 1f);
            float house = crossing ? 0.75f : 0.5f;
            Building(props, shape, house);
            // The yard beside the house, towards the road's start so the house hides none of it.
            float yz = shape.length * house - 11f;
            var yardAt = new Vector3(-BuildingOffset + 2f, OuterGroundHeight(shape, yz / shape.length, BuildingOffset - 2f) - 0.05f, yz);
            if (shape.name == ContentPaths.IntroRoadSection) FarmYard.AddShowingOne(props, yardAt, 100f);
            else FarmYard.Add(props, yardAt, 100f);
            Animal(props, shape, crossing ? 0.25f : 0.5f);
        }
        else if (shape.shift != 0f && shape.rise == 0f && shape.features == SectionFeatures.None)
        {
            const int pieces = 4;
            for (int k = 0; k < pieces; k++) Field(props, shape, left: shape.shift > 0f, k / (float)pieces, (k + 1) / (float)pieces);
        }
    }

    /// <summary>Where a straight's animal patrols from the centreline, and its house stands.</summary>
    public const float AnimalOffset = 16f, BuildingOffset = 30f;

    // Now and then a bull patrolling the open verge opposite the field: the prop grammar chooses, from the section's seed.
    private static void Animal(Transform props, SectionShape shape, float t)
    {
        float h = SectionBuilder.GroundHeight(shape, t, 4, true);
        var go = new GameObject("Animal", props);
        go.transform.localPosition = new Vector3(-AnimalOffset, h, shape.length * t);
        go.AddComponent<RandomProp>().axiom = "Animal";
    }

    /// <summary>How far from the centreline the shoulder's breakables stand: inside the edge line, in a drifting car's way.</summary>
    public const float ShoulderOffset = 3.4f;

    private const float HazardSpacing = 40f;

    // Breakables on the shoulder and, across the road, a hazard on the near verge (a breakable tree, a thrower,
    // perched crows), alternating sides; the prop grammar picks each one (or none) from the props stream.
    private static void Hazards(Transform props, SectionShape shape)
    {
        bool tunnel = shape.Has(SectionFeatures.Tunnel), cliff = shape.Has(SectionFeatures.Cliff), bridge = shape.Has(SectionFeatures.Bridge);
        int n = Math.Max(1, (int)MathF.Round(shape.length / HazardSpacing));
        for (int k = 0; k < n; k++)
        {
            float t = (k + 0.5f) / n;
            if ((tunnel && t > 0.18f && t < 0.82f) || Special(shape, t)) continue;
            bool left = k % 2 == 0;
            var (centre, right) = shape.Frame(t);
            var shoulder = new GameObject("Breakable", props);
            shoulder.transform.localPosition = centre + right * (left ? -ShoulderOffset : ShoulderOffset);
            shoulder.AddComponent<RandomProp>().axiom = "Breakable";
            if ((bridge && t > 0.2f && t < 0.8f) || (cliff && !left)) continue;
            Spot(props, shape, t, 2, !left, "VergeHazard");
        }
    }

    // Where the road leaves its frame (drifting round the loop) or breaks off (at the gates and over the chasm).
    private static bool Special(SectionShape shape, float t)
    {
        float z = t * shape.length;
        if (shape.Has(SectionFeatures.Loop)) return z > LoopTrack.EntryZ - LoopTrack.DriftRamp - 4f && z < LoopTrack.exitZ + LoopTrack.DriftRamp + 4f;
        if (shape.Has(SectionFeatures.Teleport)) return z > TeleportGates.EntryGateZ - 6f && z < TeleportGates.ExitGateZ + 6f;
        if (shape.Has(SectionFeatures.Jump)) return JumpRamp.Covers(z);
        return false;
    }

    // On a column of the verge, where the ground's height is exact.
    private static void Spot(Transform props, SectionShape shape, float t, int column, bool left, string axiom)
    {
        float d = SectionBuilder.VergeDistance(column);
        var (centre, right) = shape.Frame(t);
        float h = SectionBuilder.GroundHeight(shape, t, column, left);
        var go = new GameObject(axiom, props);
        go.transform.localPosition = centre + right * (left ? -d : d) + new Vector3(0f, h, 0f);
        go.AddComponent<RandomProp>().axiom = axiom;
    }

    /// <summary>How far a field reaches from the centreline, and its width.</summary>
    public const float FieldNear = 13f, FieldWidth = 8f;

    // A field of clutter between from and to of the way along, its near edge FieldNear from the road there.
    private static void Field(Transform props, SectionShape shape, bool left, float from, float to)
    {
        var go = new GameObject("Field", props);
        var (centre, right) = shape.Frame((from + to) / 2f);
        float d = FieldNear + FieldWidth / 2f;
        float length = (to - from) * shape.length;
        go.transform.localPosition = new Vector3(centre.X + right.X * (left ? -d : d), 1.2f, (from + to) / 2f * shape.length);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(FieldWidth, 2f, length - 2f);
        var field = go.AddComponent<RandomPropField>();
        field.axiom = "Field";
        field.min = 0;
        field.max = 1;
    }

    // The left ground's height d from the centreline, out between the verge's last two columns.
    private static float OuterGroundHeight(SectionShape shape, float t, float d)
    {
        float h5 = SectionBuilder.GroundHeight(shape, t, 5, true), h6 = SectionBuilder.GroundHeight(shape, t, 6, true);
        float d5 = SectionBuilder.VergeDistance(5), d6 = SectionBuilder.VergeDistance(6);
        return h5 + (h6 - h5) * (d - d5) / (d6 - d5);
    }

    private static void Building(Transform props, SectionShape shape, float t)
    {
        var go = new GameObject("Building", props.parent!.Find(SectionBuilder.MeshesGroup));
        go.transform.localPosition = new Vector3(-BuildingOffset, OuterGroundHeight(shape, t, BuildingOffset) - 0.2f, shape.length * t);
        go.transform.localEulerAngles = new Vector3(0f, 100f, 0f);
        go.AddComponent<RuleProp>().axiom = "Building";
    }
}
