using Velkin.Game.Content;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The trigger zones a section shape brings: the river under a bridge is water that splashes, and the drop
/// beside a cliff road marks whatever goes over the edge. Under every section the world ends in a drop that
/// counts as a cliff and, below it, a floor, so nothing that leaves the ground over its far ridge falls forever
/// (a vehicle that never crashes or a driver that never rests would never end the run). The same drop and floor
/// reach back from the oldest laid section, where the road's ground ends. Over the bridge's span the crash
/// camera films from the river bank, looking up at a driver thrown off the deck, and over a loop it films
/// from beside it, where the whole ring is in the picture.
/// </summary>
internal static class SectionZones
{
    public const string WaterName = "Water", CliffEdgeName = "CliffEdge", WorldEdgeName = "WorldEdge", FloorName = "Floor";
    public const string BackEdgeName = "WorldBackEdge", BridgeShotName = "BridgeShot", LoopShotName = "LoopShot";

    /// <summary>Top of the drop under the world, well below the lowest ground, river or gorge a section has.</summary>
    public const float WorldEdgeTop = -50f;

    private const float WorldWidth = 1200f, WorldEdgeDepth = 40f, FloorDepth = 10f;

    /// <summary>Top of the floor under the drop, where the plain below the rims lies.</summary>
    public const float FloorTop = WorldEdgeTop - WorldEdgeDepth;

    /// <summary>How far the drop behind the laid road reaches back: well past anywhere a car could get to.</summary>
    public const float BackEdgeLength = 4000f;

    /// <summary>The river's surface height under the road, as the section's river mesh lies.</summary>
    public const float RiverLevel = -10.5f;

    public static void Add(SectionShape shape, Transform root)
    {
        if (shape.Has(SectionFeatures.Bridge))
        {
            Water(shape, root);
            BridgeShot(shape, root);
        }
        if (shape.Has(SectionFeatures.Cliff)) CliffEdge(shape, root);
        if (shape.Has(SectionFeatures.Loop)) LoopShot(root);
        GroundEdge.Zones(shape, root);
        WorldEdge(shape, root);
    }

    private static void WorldEdge(SectionShape shape, Transform root)
    {
        var (centre, _) = shape.Frame(0.5f);
        var edge = new GameObject(WorldEdgeName, root);
        edge.transform.localPosition = new Vector3(centre.X, WorldEdgeTop - WorldEdgeDepth / 2f, shape.length * 0.5f);
        var zone = edge.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(WorldWidth, WorldEdgeDepth, shape.length);
        edge.AddComponent<CliffCamZone>();

        var floor = new GameObject(FloorName, root) { layer = GameLayers.Ground };
        floor.transform.localPosition = new Vector3(centre.X, WorldEdgeTop - WorldEdgeDepth - FloorDepth / 2f, shape.length * 0.5f);
        floor.AddComponent<BoxCollider>().size = new Vector3(WorldWidth, FloorDepth, shape.length);
        if (shape.rise != 0f) RisingFloor(shape, root);
    }

    public const string RisingFloorName = "RisingFloor";

    /// <summary>
    /// Under a road that climbs, the plain drawn past the faces' feet climbs with it; the floor that holds what falls
    /// there follows it, so a thrown driver comes to rest on the plain the camera shows, not under it.
    /// </summary>
    private static void RisingFloor(SectionShape shape, Transform root)
    {
        var rows = shape.Rows(10f);
        var vertices = new Vector3[rows.Length * 2];
        for (int i = 0; i < rows.Length; i++)
        {
            var (c, right) = shape.Frame(rows[i]);
            var at = c + Vector3.UnitY * FloorTop;
            vertices[2 * i] = at - right * (WorldWidth / 2f);
            vertices[2 * i + 1] = at + right * (WorldWidth / 2f);
        }
        var triangles = new int[(rows.Length - 1) * 6];
        for (int i = 0; i + 1 < rows.Length; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            int[] quad = [l0, l1, r0, r0, l1, r1];
            quad.CopyTo(triangles, 6 * i);
        }
        var go = new GameObject(RisingFloorName, root) { layer = GameLayers.Ground };
        go.AddComponent<MeshCollider>().SetTriangles(vertices, triangles);
    }

    /// <summary>
    /// The drop and floor behind the laid road, its origin at the start of the oldest laid section: with the
    /// sections behind it back in the pool (or before the scene's start section), nothing else is there.
    /// </summary>
    public static Transform BackEdge(Transform? parent)
    {
        var root = new GameObject(BackEdgeName, parent).transform;
        var edge = new GameObject(WorldEdgeName, root);
        edge.transform.localPosition = new Vector3(0f, WorldEdgeTop - WorldEdgeDepth / 2f, -BackEdgeLength / 2f);
        var zone = edge.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(WorldWidth, WorldEdgeDepth, BackEdgeLength);
        edge.AddComponent<CliffCamZone>();

        var floor = new GameObject(FloorName, root) { layer = GameLayers.Ground };
        floor.transform.localPosition = new Vector3(0f, WorldEdgeTop - WorldEdgeDepth - FloorDepth / 2f, -BackEdgeLength / 2f);
        floor.AddComponent<BoxCollider>().size = new Vector3(WorldWidth, FloorDepth, BackEdgeLength);
        return root;
    }

    private static void Water(SectionShape shape, Transform root)
    {
        var go = new GameObject(WaterName, root) { layer = GameLayers.Water };
        go.SetActive(false);
        var (centre, _) = shape.Frame(0.5f);
        float from = 0.22f, to = 0.78f, length = shape.length * (to - from);
        go.transform.localPosition = new Vector3(centre.X, RiverLevel - 1.5f, shape.length * (from + to) / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * SectionBuilder.RiverHalfWidth, 3f, length);
        var surface = new GameObject(WaterZone.SurfacePointName, go.transform).transform;
        surface.localPosition = new Vector3(0f, 1.5f - 0.05f, 0f);
        go.AddComponent<WaterZone>().surfacePoint = surface;
        go.SetActive(true);
    }

    // The span between the banks, from the river up to well above the deck: a driver flying over it is filmed
    // from a fixed point on the right bank, a little back and low but above the deck and over its rails, so the
    // deck and the drop are both in the picture; a point below the deck's top lost a driver lying on it behind its side.
    // The point stands 26 m and more from a driver over the span, where the fitted view is a few degrees: the narrowest
    // view it is let down to keeps the driver a readable size there (at 25 degrees a driver on the deck was under a
    // tenth of the picture's height).
    private static void BridgeShot(SectionShape shape, Transform root)
    {
        const float from = 0.22f, to = 0.78f;
        var go = new GameObject(BridgeShotName, root) { layer = GameLayers.CameraZone };
        go.SetActive(false);
        var (centre, _) = shape.Frame((from + to) / 2f);
        go.transform.localPosition = new Vector3(centre.X, 4f, shape.length * (from + to) / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(24f, 30f, shape.length * (to - from));
        var point = new GameObject(CrashCamZone.CamXFormName, go.transform).transform;
        point.localPosition = new Vector3(38f, BridgeShotHeight - 4f, -shape.length * (to - from) * 0.3f);
        var zone = go.AddComponent<CrashCamZone>();
        zone.minFOV = 15f;
        zone.maxFOV = 60f;
        go.SetActive(true);
    }

    /// <summary>How high over the deck's top the bridge's camera point stands.</summary>
    public const float BridgeShotHeight = 6f;

    /// <summary>How far beside the loop's middle, on the side it drifts away from, the loop's camera point stands.</summary>
    public const float LoopShotSide = 30f;

    // The loop and the air round it: a driver thrown inside or off it is filmed from a point level with the
    // loop's middle, off to the side, so the ring and the drop from its top are both in the picture.
    private static void LoopShot(Transform root)
    {
        var go = new GameObject(LoopShotName, root) { layer = GameLayers.CameraZone };
        go.SetActive(false);
        float from = LoopTrack.EntryZ - 6f, to = LoopTrack.exitZ + 6f, mid = LoopTrack.Across(LoopTrack.EntryZ + LoopTrack.LoopLength / 2f);
        float height = LoopTrack.height + 10f;
        go.transform.localPosition = new Vector3(mid, height / 2f, (from + to) / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(LoopTrack.shift + 2f * SectionShape.HalfWidth + 10f, height, to - from);
        var point = new GameObject(CrashCamZone.CamXFormName, go.transform).transform;
        point.localPosition = new Vector3(-LoopShotSide, LoopTrack.height / 2f + 2f - height / 2f, 0f);
        var zone = go.AddComponent<CrashCamZone>();
        zone.minFOV = 25f;
        zone.maxFOV = 65f;
        go.SetActive(true);
    }

    // The left side drops away between a quarter and three quarters of the way along.
    private static void CliffEdge(SectionShape shape, Transform root)
    {
        var go = new GameObject(CliffEdgeName, root);
        var (centre, _) = shape.Frame(0.5f);
        go.transform.localPosition = new Vector3(centre.X - 34f, -26f, shape.length * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(52f, 46f, shape.length * 0.5f);
        go.AddComponent<CliffCamZone>();
    }
}
