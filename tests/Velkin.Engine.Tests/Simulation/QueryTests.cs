/*
 * Checks what Physics queries report: rays, linecasts, sphere casts and overlaps against primitive
 * shapes, triggers and triangle meshes. Each test builds a small scene with PhysicsKit, steps the
 * world where the scene calls for it, then compares names, distances and normals with values
 * worked out from the geometry. Hit shortens the mask and trigger checks to the name of the first
 * collider below a point. The scene and the query settings are static state, so the constructor
 * resets Runtime before each test.
 */
namespace Velkin.Engine.Tests.Simulation;

[Collection("Runtime")]
public sealed class QueryTests
{
    public QueryTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    [Fact]
    public void A_ray_from_inside_a_shape_skips_it_and_hits_the_next()
    {
        PhysicsKit.Ground();
        var driver = PhysicsKit.Ball(new Vector3(0f, 2f, 0f), name: "Driver");
        driver.isKinematic = true;
        PhysicsKit.Steps(1);

        // The ray starts at the centre of the ball, so the ball is passed over and the ground 2 m
        // below answers. The ground has no body, hence the null rigidbody.
        Assert.True(Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.down, out var hit));
        Assert.Equal("Ground", hit.collider.gameObject.name);
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Null(hit.rigidbody);

        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.down, out hit));
        Assert.Equal("Driver", hit.collider.gameObject.name);
        Assert.Same(driver, hit.rigidbody);
        Assert.Same(driver.transform, hit.transform);
        // From outside, the same ball is hit on its top at y = 2.5, which is 5 - 2.5 below the
        // start.
        Assert.Equal(2.5f, hit.distance, 3);
    }

    [Fact]
    public void Masks_triggers_all_hits_and_linecasts()
    {
        PhysicsKit.Ground();
        var zone = PhysicsKit.TriggerBox(new Vector3(0f, 3f, 0f), Vector3.One, "Zone");
        zone.layer = 4;
        var box = PhysicsKit.Box(new Vector3(0f, 1f, 0f), Vector3.One, name: "Crate");
        box.isKinematic = true;
        box.gameObject.layer = 8;
        var from = new Vector3(0f, 10f, 0f);

        // No step is asked for before this query, so the colliders and the layers set just above
        // must already count.
        Assert.Equal("Zone", Hit(from, -1, QueryTriggerInteraction.UseGlobal));
        Assert.Equal("Crate", Hit(from, -1, QueryTriggerInteraction.Ignore));
        // Bit 0 alone leaves out layers 4 and 8, so the ray passes through the zone and the crate
        // even though triggers are allowed.
        Assert.Equal("Ground", Hit(from, 1 << 0, QueryTriggerInteraction.Collide));
        Physics.queriesHitTriggers = false;
        Assert.Equal("Crate", Hit(from, -1, QueryTriggerInteraction.UseGlobal));
        // Put back because the calls below pass no trigger option, and the zone has to appear in
        // their results.
        Physics.queriesHitTriggers = true;

        var all = Physics.RaycastAll(from, Vector3.down, 20f, -1);
        Assert.Equal(new[] { "Zone", "Crate", "Ground" }, all.Select(h => h.collider.gameObject.name));
        // Tops lie at y = 3.5, 1.5 and 0, so a ray from y = 10 travels 6.5, 8.5 and 10, nearest
        // first.
        Assert.Equal(new[] { 6.5f, 8.5f, 10f }, all.Select(h => MathF.Round(h.distance, 3)));

        // This segment ends at y = 4, half a metre above the zone. The next one ends inside the
        // crate and ignores the zone by its mask.
        Assert.False(Physics.Linecast(from, new Vector3(0f, 4f, 0f)));
        Assert.True(Physics.Linecast(from, new Vector3(0f, 1f, 0f), out var hit, 1 << 8));
        Assert.Equal("Crate", hit.collider.gameObject.name);
        Assert.False(Physics.Raycast(from, Vector3.down, 5f));
    }

    [Fact]
    public void A_mesh_road_answers_rays_sphere_casts_and_overlaps()
    {
        var road = PhysicsKit.MeshRoad(20f, 100f);
        var ball = PhysicsKit.Ball(new Vector3(0f, 3f, 20f), name: "Ball");
        ball.isKinematic = true;
        PhysicsKit.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 40f), Vector3.down, out var hit));
        Assert.Same(road.GetComponent<MeshCollider>(), hit.collider);
        Assert.Equal(5f, hit.distance, 3);
        Assert.True(hit.triangleIndex >= 0);
        Assert.False(hit.backFace);
        // From under the road the ray meets the same face from behind, its normal still turned to the caster.
        Assert.True(Physics.Raycast(new Vector3(3f, -2f, 40f), Vector3.up, out hit));
        Assert.True(hit.backFace);
        Assert.Equal(-Vector3.UnitY, hit.normal);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 20f), Vector3.down, out hit) && hit.backFace);

        Assert.True(Physics.SphereCast(new Vector3(0f, 3f, 10f), 0.5f, Vector3.forward, out hit, 20f));
        Assert.Equal("Ball", hit.collider.gameObject.name);
        // The centres start 10 m apart and the spheres touch when 0.5 + 0.5 remains between them,
        // so the cast travels 9.
        Assert.Equal(9f, hit.distance, 1);

        // This sphere reaches down to y = 2.2 and so misses the road. The next spans y = -1 to 3
        // and meets both the road and the underside of the ball at 2.5.
        var near = Physics.OverlapSphere(new Vector3(0f, 2.7f, 20f), 0.5f);
        Assert.Equal(new[] { "Ball" }, near.Select(c => c.gameObject.name));
        var both = Physics.OverlapSphere(new Vector3(0f, 1f, 20f), 2f);
        Assert.Equal(new[] { "Road", "Ball" }, both.Select(c => c.gameObject.name));
    }

    [Fact]
    public void A_moved_static_collider_is_found_at_its_new_place()
    {
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>();
        PhysicsKit.Steps(1);
        wall.transform.position = new Vector3(100f, 0f, 0f);
        PhysicsKit.Steps(1);
        // Nothing else stands in the scene, so a hit here could only come from a stale entry at
        // the wall's old place.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.down));
        Assert.True(Physics.Raycast(new Vector3(100f, 5f, 0f), Vector3.down));
    }

    [Fact]
    public void Rays_on_triangle_edges_vertices_and_section_borders_hit_the_mesh()
    {
        PhysicsKit.MeshSection(0f, 20f, 20f, 2f, "A");
        PhysicsKit.MeshSection(20f, 20f, 20f, 2f, "B");
        PhysicsKit.Steps(1);
        int missed = 0, total = 0;
        // Rows, columns, vertices, the border between the sections and the outer border, and cell middles.
        foreach (float x in new[] { -10f, -4f, 0f, 0.5f, 1f, 2f, 9.99f, 10f })
            foreach (float z in new[] { 0f, 1f, 2f, 3.5f, 20f, 21f, 38f, 40f })
            {
                total++;
                // A hit at the wrong height counts as missed too, and counting instead of
                // asserting lets the failure tell how many of the 64 rays went wrong.
                if (!Physics.Raycast(new Vector3(x, 1f, z), Vector3.down, out var hit, 5f) || MathF.Abs(hit.distance - 1f) > 1e-3f) missed++;
            }
        Assert.Equal(0, missed);
        // Guards the zero above: with the lists emptied, no ray would miss and the test would
        // prove nothing.
        Assert.True(total >= 48);
        // Whatever tolerance lets border rays hit must stay under 0.1 m, or the mesh would answer
        // outside its outline.
        Assert.False(Physics.Raycast(new Vector3(10.1f, 1f, 5f), Vector3.down, 5f));
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 40.1f), Vector3.down, 5f));
    }

    [Fact]
    public void Sphere_cast_all_finds_every_collider_on_the_way_nearest_first()
    {
        PhysicsKit.MeshRoad(20f, 100f);
        foreach (float z in new[] { 10f, 20f, 30f })
        {
            var wall = new GameObject("Wall" + z);
            wall.transform.position = new Vector3(0f, 1f, z);
            wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.2f);
        }
        PhysicsKit.Steps(1);
        var hits = Physics.SphereCastAll(new Vector3(0f, 1f, 0f), 0.5f, Vector3.forward, 25f);
        // The sphere touches the walls after 9.4, 19.4 and 29.4 m, so a 25 m cast stops short of
        // the third. Its underside stays at y = 0.5, which keeps the road out of the list.
        Assert.Equal(new[] { "Wall10", "Wall20" }, hits.Select(h => h.collider.gameObject.name));
        Assert.Equal(9.4f, hits[0].distance, 1);
        Assert.InRange(hits[0].normal.Z, -1.01f, -0.99f);

        var down = Physics.SphereCastAll(new Vector3(5f, 3f, 40f), 0.5f, Vector3.down, 10f);
        // The road is made of triangles, yet the collider is listed once.
        Assert.Equal("Road", Assert.Single(down).collider.gameObject.name);
        Assert.Equal(2.5f, down[0].distance, 2);
    }

    /// <summary>
    /// Looks straight down for 100 m and gives null on a miss, so a failed check shows the expected
    /// name against null.
    /// </summary>
    private static string? Hit(Vector3 from, int mask, QueryTriggerInteraction triggers) =>
        Physics.Raycast(from, Vector3.down, out var hit, 100f, mask, triggers) ? hit.collider.gameObject.name : null;
}
