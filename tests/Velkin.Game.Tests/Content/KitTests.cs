/*
 * Checks the building kit behind the game's content: cached materials and meshes, batches that
 * merge many pieces into few meshes, and interface trees built from UiNode descriptions. The scene
 * test ties these together by limiting how many materials and mesh renderers a scene may use,
 * which holds only while builders share looks and batch their pieces.
 */
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Tests.Content;

[Collection("Runtime")]
public sealed class KitTests : AppFixture
{
    [Fact]
    public void Looks_and_meshes_hand_out_one_instance_per_look_and_shape()
    {
        // Identity is compared, not content: equal arguments must return the cached object. The
        // colour belongs to the key, and so does the shape, as a cylinder and a cone of the same
        // measures stay apart.
        Assert.Same(Looks.lit, Looks.lit);
        Assert.NotSame(Looks.lit, Looks.unlit);
        Assert.Same(Looks.Get(Shader.LitName, Color.red), Looks.Get(Shader.LitName, Color.red));
        Assert.NotSame(Looks.Get(Shader.LitName, Color.red), Looks.Get(Shader.LitName, Color.blue));
        Assert.Same(Meshes.Box(Vector3.One, Color.red), Meshes.Box(Vector3.One, Color.red));
        Assert.NotSame(Meshes.Box(Vector3.One, Color.red), Meshes.Box(Vector3.One, Color.blue));
        Assert.NotSame(Meshes.Cylinder(1f, 2f, Color.red), Meshes.Cone(1f, 2f, Color.red));
    }

    [Fact]
    public void Every_scene_draws_with_a_few_shared_materials_and_no_object_per_road_dash()
    {
        ContentManifest.RegisterAll();
        foreach (var scene in ContentManifest.Scenes)
        {
            SceneManager.LoadSceneNow(scene.index);
            var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
            // sharedMaterial gives the reference itself, so Distinct counts material objects; two
            // equal looking materials created separately would count as two.
            int materials = renderers.Select(r => r.sharedMaterial).Distinct().Count();
            Assert.True(materials <= 4, $"scene {scene.name} draws with {materials} materials");
            Assert.True(renderers.Length <= 80, $"scene {scene.name} has {renderers.Length} mesh renderers");
        }
    }

    [Fact]
    public void A_mesh_batch_places_its_pieces_and_splits_at_the_index_limit()
    {
        var cube = Meshes.Box(Vector3.One, Color.white);
        var small = new MeshBatch().Add(cube, new Vector3(10f, 0f, 0f)).Add(cube, Vector3.Zero, new Vector3(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        var built = small.Build(null, "Pieces", Looks.lit);
        var mesh = Assert.Single(built.GetComponentsInChildren<MeshFilter>()).sharedMesh!;
        Assert.Equal(cube.vertexCount * 2, mesh.vertexCount);
        // The unit cube reaches 0.5 from its centre, so the piece at x = 10 ends at 10.5. The one
        // at the origin is doubled and reaches -1; its quarter turn leaves a cube's bounds as they
        // were.
        Assert.Equal(10.5f, mesh.bounds.max.X, 3);
        Assert.Equal(-1f, mesh.bounds.min.X, 3);

        var sphere = MeshBuilder.Sphere(1f, Color.white, 64, 48);
        var big = new MeshBatch();
        // Whole division gives the number of spheres that fit in one mesh, so adding one more must
        // open a second mesh, and only a second. Both parts have to keep the material.
        int perMesh = Mesh.MaxVertices / sphere.vertexCount;
        for (int i = 0; i < perMesh + 1; i++) big.Add(sphere, new Vector3(i * 3f, 0f, 0f));
        var parts = big.Build(null, "Big", Looks.lit).GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, parts.Length);
        Assert.All(parts, p => Assert.Same(Looks.lit, p.sharedMaterial));
    }

    [Fact]
    public void An_interface_tree_builds_its_anchors_looks_layout_and_wrapping_navigation()
    {
        var order = new List<string>();
        var root = new UiNode("Menu")
        {
            active = false,
            setup = _ => order.Add("menu"),
            children =
            {
                new UiNode("Title") { anchor = UiAnchor.topBand, size = new Vector2(0f, 80f), text = new UiText("Garage", 40, Color.white) },
                new UiNode("Buttons")
                {
                    anchor = UiAnchor.center, size = new Vector2(600f, 100f), layout = UiLayout.Row(10f), navigation = UiNavigation.Row,
                    children =
                    {
                        new UiNode("A") { color = Color.red, setup = go => { order.Add("A"); go.AddComponent<Velkin.Engine.UI.Button>(); } },
                        new UiNode("Gap"),
                        new UiNode("B") { color = Color.blue, setup = go => go.AddComponent<Velkin.Engine.UI.Button>() },
                        new UiNode("C") { color = Color.green, setup = go => go.AddComponent<Velkin.Engine.UI.Button>() },
                    },
                },
            },
        }.Build(null);

        Assert.False(root.activeSelf);
        // A parent's setup runs before its children's, and runs even though the root is built
        // inactive.
        Assert.Equal(["menu", "A"], order);
        var title = root.transform.Find("Title")!.GetComponent<RectTransform>()!;
        // topBand hangs the title from the parent's top edge, with the pivot on its own top edge,
        // so its height of 80 extends downwards.
        Assert.Equal(new Vector2(0f, 1f), title.anchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), title.pivot);
        Assert.Equal("Garage", title.GetComponent<Text>()!.text);
        Assert.NotNull(root.transform.Find("Buttons")!.GetComponent<HorizontalLayoutGroup>());
        Velkin.Engine.UI.Button Button(string name) => root.transform.Find("Buttons/" + name)!.GetComponent<Velkin.Engine.UI.Button>()!;
        // Gap has no Button and is passed over, so the ring is A, B, C: right of A is B, left of A
        // wraps to C and right of C wraps to A. The buttons come from the children's setup, so the
        // links can only be made after those have run.
        Assert.Same(Button("B"), Button("A").navigation.selectOnRight);
        Assert.Same(Button("C"), Button("A").navigation.selectOnLeft);
        Assert.Same(Button("A"), Button("C").navigation.selectOnRight);
        Assert.Equal(Navigation.Mode.Explicit, Button("B").navigation.mode);
        Assert.Equal(Color.blue, Button("B").GetComponent<Image>()!.color);
    }
}
