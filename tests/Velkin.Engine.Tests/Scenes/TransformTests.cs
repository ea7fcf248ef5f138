/*
 * Checks rotation conventions, parent and child poses, lookup by path, pose stamps and the
 * swapping of a transform for a derived type. Near compares positions within a small tolerance,
 * and rotations are compared by the angle between them, as float results are rarely exact. The two
 * tests on Find and on stamps also hold rules that are easy to lose: a lookup allocates nothing,
 * and a physics write leaves the stamp alone.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class TransformTests
{
    public TransformTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right: forward turns to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch down: forward turns to -y
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    public void Euler_rotations_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Quaternion.Euler(x, y, z) * Vector3.forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 0f, 270f)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var back = Quaternion.Euler(x, y, z).eulerAngles;
        // Compares the rotations and not the angles, because different triples can describe the
        // same turn.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(back)) < 0.01f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Roll_is_applied_before_pitch_and_yaw()
    {
        // Z first: rolling 90 then yawing 90 takes local right (+x) to world down... check against the composed product.
        var composed = Quaternion.Euler(0, 90, 0) * Quaternion.Euler(30, 0, 0) * Quaternion.Euler(0, 0, 45);
        // In a product the rightmost factor acts first, so roll is applied, then pitch, then yaw.
        // Swapping factors gives another rotation.
        Assert.True(Quaternion.Angle(composed, Quaternion.Euler(30, 90, 45)) < 0.01f);
    }

    [Fact]
    public void World_pose_follows_parents_and_setParent_can_keep_it()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(10, 0, 2);

        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.transform.position);
        // The child lies (0, 0, 2) from the parent. Undoing the 90 degree yaw gives (-2, 0, 0),
        // and dividing by the scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.transform.localPosition);

        parent.transform.position = new Vector3(0, 5, 0);
        // The same local offset read forwards: scaled to (-2, 0, 0), yawed to (0, 0, 2), then
        // added to the parent's new position.
        Near(new Vector3(0, 5, 2), child.transform.position);

        child.transform.SetParent(null, worldPositionStays: false);
        // Without keeping the world pose, the local values stay as they are and, with no parent,
        // become the world position.
        Near(new Vector3(-1, 0, 0), child.transform.position);
    }

    [Fact]
    public void Find_walks_names_along_a_path_and_children_keep_order()
    {
        var root = new GameObject("root");
        var a = new GameObject("A", root.transform);
        var b = new GameObject("B", a.transform);
        var c = new GameObject("C", b.transform);
        new GameObject("Z", root.transform);

        Assert.Same(c.transform, root.transform.Find("A/B/C"));
        Assert.Null(root.transform.Find("A/X/C"));
        Assert.Equal("Z", root.transform.GetChild(1).name);
        root.transform.GetChild(1).SetAsFirstSibling();
        Assert.Equal("Z", root.transform.GetChild(0).name);
        Assert.Same(b, GameObject.Find("B"));
        // GameObject.Find takes a bare name at any depth or a path that begins with the root's
        // name, whereas Transform.Find starts below the transform it is called on.
        Assert.Same(c, GameObject.Find("root/A/B/C"));
    }

    [Fact]
    public void Find_takes_empty_parts_and_parent_steps_and_allocates_nothing()
    {
        var root = new GameObject("root");
        var a = new GameObject("A", root.transform);
        // Shares its first letter with "A", so a lookup that matched only the start of a name
        // would be caught.
        var ab = new GameObject("AB", root.transform);
        var b = new GameObject("B", a.transform);
        // Empty parts are skipped, so "" is the start itself and "/A//B" equals "A/B". ".." steps
        // to the parent, which gives null above a root, and "B" fails because a single name is
        // sought among direct children only.
        var cases = new (string path, Transform? found)[]
        {
            ("", root.transform), ("A", a.transform), ("AB", ab.transform), ("A/", a.transform), ("/A//B", b.transform),
            ("A/B/..", a.transform), ("A/../AB", ab.transform), ("..", null), ("A/BB", null), ("B", null),
        };
        foreach (var (path, found) in cases) Assert.True(ReferenceEquals(found, root.transform.Find(path)), path);

        // A looping road looks its end points up every lap, on frames that should allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The loop above has already run each path once, so one-time costs are paid before this
        // pass is measured.
        foreach (var (path, _) in cases) root.transform.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void LookAt_and_rotateAround()
    {
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.right, t.forward);

        t.position = new Vector3(1, 0, 0);
        t.rotation = Quaternion.identity;
        t.RotateAround(Vector3.Zero, Vector3.up, 90f);
        // A yaw of 90 degrees takes +x to -z. The object turns along with its orbit, so its
        // forward moves from +z to +x.
        Near(new Vector3(0, 0, -1), t.position);
        Near(Vector3.right, t.forward);
    }

    [Fact]
    public void A_hand_written_pose_bumps_the_stamp_of_the_subtree()
    {
        var p = new GameObject("p");
        var c = new GameObject("c", p.transform);
        long before = c.transform.poseStamp;
        p.transform.position = Vector3.one;
        // Only the parent was written, so a changed stamp on the child shows that the bump reaches
        // down the tree.
        Assert.NotEqual(before, c.transform.poseStamp);

        long own = p.transform.poseStamp;
        p.transform.SetWorldPoseFromPhysics(new Vector3(3, 3, 3), Quaternion.identity);
        // The physics write moves the object and its child without touching the stamp, so the
        // stamp separates poses set by hand from those set by physics.
        Assert.Equal(own, p.transform.poseStamp);
        Near(new Vector3(3, 3, 3), c.transform.position);
    }

    public sealed class PanelTransform : Transform
    {
        public float width;
    }

    [Fact]
    public void Adding_a_derived_transform_swaps_it_in_place_and_clones_keep_it()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("ui", parent.transform);
        var child = new GameObject("child", go.transform);
        // Set before the swap, to show that the new transform takes over the local pose as well as
        // the parent, the children and the place among its siblings.
        go.transform.localPosition = new Vector3(1, 2, 3);

        var panel = go.AddComponent<PanelTransform>();
        panel.width = 40;
        Assert.Same(panel, go.transform);
        Assert.Same(panel, go.GetComponent<Transform>());
        Assert.Same(parent.transform, panel.parent);
        Assert.Same(panel, parent.transform.GetChild(0));
        Assert.Same(panel, child.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), panel.localPosition);

        var copy = EngineObject.Instantiate(go);
        var copyPanel = Assert.IsType<PanelTransform>(copy.transform);
        // The copy must have the derived type and its field value, not just a plain transform with
        // the same pose.
        Assert.Equal(40, copyPanel.width);
        Assert.Equal("child", copyPanel.GetChild(0).name);
    }
}
