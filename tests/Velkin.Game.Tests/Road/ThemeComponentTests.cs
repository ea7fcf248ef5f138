/*
 * Checks how objects, road sections and car wheels follow the current road theme. The theme is
 * shared static state, so a test sets it through ThemeInfo.SetTheme before the code under test
 * acts on it. Scenes are built by hand: Piece and SandySection supply small meshes whose names,
 * colours and positions the assertions rely on. The work is then set off by activating an object,
 * instantiating a car, or calling Spawn or Reskin directly.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class ThemeComponentTests : RoadFixture
{
    /// <summary>
    /// Indices passed to ThemeInfo.SetTheme; the theories use the same numbering in their inline
    /// data.
    /// </summary>
    private const int Desert = 0, Fields = 1;

    /// <summary>
    /// Themes 0 and 3 match the nevada and xmas flags set below, so the object stays on. Themes 1
    /// and 2 match neither, so the object must end up switched off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void An_object_shows_only_in_the_themes_it_is_flagged_for(int theme, bool shown)
    {
        ThemeInfo.SetTheme(theme);
        var go = new GameObject("Decoration");
        // The object is inactive while its flags are written, so activating it below is the moment
        // the component meets the theme with its flags in place.
        go.SetActive(false);
        var flags = go.AddComponent<ThemeEnableObject>();
        flags.nevada = true;
        flags.xmas = true;
        // Flags for themes the game does not have change nothing.
        flags.dustyCanyon = flags.spookyFields = true;
        go.SetActive(true);
        Assert.Equal(shown, go.activeSelf);
    }

    [Fact]
    public void The_current_theme_spawns_its_own_template_under_the_parent_once()
    {
        ThemeInfo.SetTheme(Fields);
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(5f, 0f, 9f);
        var parent = new GameObject("Parent").transform;
        // Parent and holder stand at different points, so the position checks can tell which of
        // the two placed the copy.
        parent.position = new Vector3(-3f, 2f, 1f);
        var spawn = holder.AddComponent<ThemeSpawnObject>();
        spawn.nevada = ContentPaths.LandmarksFolder + "/Adobe_House";
        spawn.zindyFields = ContentPaths.LandmarksFolder + "/Farm_House";
        spawn.spawnOnce = true;
        spawn.spawnParent = parent;

        spawn.Spawn();
        // The second call must add nothing while spawnOnce is set, which is why Assert.Single
        // expects one child after two calls.
        spawn.Spawn();
        var made = Assert.Single(Enumerable.Range(0, parent.childCount).Select(parent.GetChild));
        // A prefix check, because an instantiated copy may carry a suffix after its template's
        // name.
        Assert.StartsWith("Farm_House", made.name);
        Assert.Equal(parent.position, made.position);

        // Without a parent the copy stands where the spawner does; without spawnOnce it spawns again.
        spawn.spawnParent = null;
        spawn.spawnOnce = false;
        // Counted after the parented copy was made, so the difference of one belongs to the next
        // Spawn alone.
        int before = SceneManager.GetActiveScene().GetRootGameObjects().Length;
        spawn.Spawn();
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        Assert.Equal(before + 1, roots.Length);
        // Takes the newest root to be the last in the array.
        Assert.Equal(holder.transform.position, roots[^1].transform.position);
    }

    [Fact]
    public void An_object_bakes_its_bake_material_meshes_into_one_child_and_leaves_the_rest_lit()
    {
        ThemeInfo.SetTheme(Desert);
        var bake = new Material(Shader.Find(Shader.UnlitName)!);
        var root = new GameObject("Shed(Clone)");
        // Kept inactive until the pieces, the bake material and the filter flags are all in place;
        // the baker would otherwise start on a half-built shed.
        root.SetActive(false);
        var a = Piece(root.transform, "A", bake, new Vector3(0f, 0f, 0f));
        var b = Piece(root.transform, "B", bake, new Vector3(3f, 0f, 0f));
        var lit = Piece(root.transform, "Lit", Looks.lit, new Vector3(6f, 0f, 0f));
        var baker = root.AddComponent<BakeVertexFilters>();
        baker.bakeMaterial = bake;
        baker.filterFlags = [VertexFilter.SnowLabel];
        root.SetActive(true);
        Runtime.Frame(Step);

        var baked = root.transform.Find(WorldSection.BakeChunkName(0))!;
        var mesh = baked.GetComponent<MeshFilter>()!.sharedMesh!;
        // The baked mesh is named after the root without its "(Clone)" suffix, followed by the
        // chunk number.
        Assert.Equal("Shed_B0", mesh.name);
        Assert.Equal(a.vertexCount + b.vertexCount, mesh.vertexCount);
        Assert.Same(bake, baked.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The source renderer is switched off once baked, or the piece would be drawn twice, by
        // itself and within the chunk.
        Assert.False(root.transform.Find("A")!.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(root.transform.Find("Lit")!.GetComponent<MeshRenderer>()!.enabled);
        // Unit boxes centred at x = 0 and x = 3 span -0.5 to 3.5, whose middle is 1.5. Had the lit
        // box at x = 6 been baked in as well, the middle would be 3.
        Assert.Equal(1.5f, mesh.bounds.center.X, 2);
        _ = lit;
    }

    /// <summary>
    /// Adds a box under the parent and returns its mesh, so that the caller can add up the vertex
    /// counts the bake must keep.
    /// </summary>
    private static Mesh Piece(Transform parent, string name, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var mesh = Meshes.Box(Vector3.One, new Color(0.6f, 0.5f, 0.4f));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return mesh;
    }

    /// <summary>A section whose "Meshes" group holds one sandy ground mesh drawn lit.</summary>
    private static MeshFilter SandySection()
    {
        var root = new GameObject("Backdrop");
        root.AddComponent<WorldSection>();
        var meshes = new GameObject("Meshes", root.transform);
        var ground = new GameObject("Ground", meshes.transform);
        var mesh = Meshes.Flat(10f, 10f, RoadLooks.Sand, 5f);
        // Named here because the recoloured copy takes this name with "_rebake" added, and the
        // reskin test looks for exactly that.
        mesh.name = "Backdrop_Ground";
        var filter = ground.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        ground.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        return filter;
    }

    [Fact]
    public void Reskin_recolours_for_the_theme_from_the_original_each_time_and_not_without_filters()
    {
        var filter = SandySection();
        var original = filter.sharedMesh!;
        var section = filter.GetComponentInParent<WorldSection>()!;

        ThemeInfo.SetTheme(Desert);
        section.Reskin();
        // Compared by reference: the desert must keep the very same mesh, not an equal copy.
        Assert.Same(original, filter.sharedMesh);

        ThemeInfo.SetTheme(Fields);
        section.Reskin();
        var fields = filter.sharedMesh!;
        Assert.Equal("Backdrop_Ground_rebake", fields.name);
        VertexFilter.ColorToHsv(fields.colors[0], out float hue, out _, out _);
        // On a hue scale of 0 to 1 pure green lies at about 0.33, so this range accepts greens and
        // rejects the yellow-orange of sand.
        Assert.InRange(hue, 0.2f, 0.4f);

        // Snow after fields: made from the sandy original (snow cover on the flat ground), not from the green copy.
        ThemeInfo.SetTheme(ThemeInfo.SNOW_INDEX);
        section.Reskin();
        var snow = filter.sharedMesh!.colors[0];
        Assert.NotSame(fields, filter.sharedMesh);
        // Snow must be bright (red above 0.8) and not warm: blue may fall short of red by less
        // than 0.01.
        Assert.True(snow.b > snow.r - 0.01f && snow.r > 0.8f, $"snow cover missing: {snow}");

        // Back to fields: the copy made before is reused.
        ThemeInfo.SetTheme(Fields);
        section.Reskin();
        Assert.Same(fields, filter.sharedMesh);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Wheels_take_the_themes_dust_and_tyre_marks(int index)
    {
        // The theme has to be set before the car is instantiated, since nothing later in the test
        // hands it to the wheels and no frame is run.
        ThemeInfo.SetTheme(index);
        var theme = ThemeInfo.current!;
        Assert.NotNull(theme.wheelGroundFX);
        Assert.NotNull(theme.wheelTrail);
        var car = EngineObject.Instantiate(Resources.Load<GameObject>(ResourceRoot.Path(ContentPaths.VehiclesFolder + "/" + VehicleLookTable.Cars[0].prefab)!)!);
        var wheel = car.GetComponentInChildren<Wheel>()!;
        // Dust is compared by its start colour, while the trail below must be the theme's own
        // material object.
        Assert.Equal(theme.wheelGroundFX!.GetComponent<ParticleSystem>()!.main.startColor.colorMax, wheel.groundFX!.main.startColor.colorMax);
        Assert.Same(theme.wheelTrail, wheel.trailEmitter!.sharedMaterial);
    }
}
