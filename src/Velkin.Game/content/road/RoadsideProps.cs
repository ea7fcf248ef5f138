using Velkin.Game.Road;

namespace Velkin.Game.Content;

/// <summary>
/// The roadside placers of a section: a prop spot every few rows on both verges and out in the open ground,
/// a field of clutter beside straight road, and a themed building on the flat sections.
/// </summary>
internal static class RoadsideProps
{
    private const float Spacing = 14f;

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
        if (shape.features == SectionFeatures.None && shape.shift == 0f && shape.rise == 0f)
        {
            Field(props, shape, left: false);
            Building(props, shape);
            Animal(props, shape);
        }
    }

    // A bull patrolling the open verge opposite the field, spawned afresh each time the section is laid.
    private static void Animal(Transform props, SectionShape shape)
    {
        float d = 16f, h = SectionBuilder.GroundHeight(shape, 0.5f, 4, true);
        var go = new GameObject("AnimalSpawn", props);
        go.transform.localPosition = new Vector3(-d, h, shape.length * 0.5f);
        go.AddComponent<SpawnOnEnable>().template = AnimalTemplates.Bull;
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
        if (shape.Has(SectionFeatures.Loop)) return z > LoopTrack.EntryZ - LoopTrack.DriftRamp - 4f && z < LoopTrack.ExitZ + LoopTrack.DriftRamp + 4f;
        if (shape.Has(SectionFeatures.Teleport)) return z > TeleportGates.EntryGateZ - 6f && z < TeleportGates.ExitGateZ + 6f;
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

    private static void Field(Transform props, SectionShape shape, bool left)
    {
        var go = new GameObject("Field", props);
        float x = left ? -21f : 13f;
        go.transform.localPosition = new Vector3(x + 4f, 1.2f, shape.length / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8f, 2f, shape.length - 4f);
        var field = go.AddComponent<RandomPropField>();
        field.axiom = "Field";
        field.min = 0;
        field.max = 1;
    }

    private static void Building(Transform props, SectionShape shape)
    {
        var go = new GameObject("Building", props.parent!.Find(SectionBuilder.MeshesGroup));
        float h5 = SectionBuilder.GroundHeight(shape, 0.5f, 5, true), h6 = SectionBuilder.GroundHeight(shape, 0.5f, 6, true);
        float d5 = SectionBuilder.VergeDistance(5), d6 = SectionBuilder.VergeDistance(6), d = 30f;
        go.transform.localPosition = new Vector3(-d, h5 + (h6 - h5) * (d - d5) / (d6 - d5) - 0.2f, shape.length * 0.5f);
        go.transform.localEulerAngles = new Vector3(0f, 100f, 0f);
        go.AddComponent<RuleProp>().axiom = "Building";
    }
}
