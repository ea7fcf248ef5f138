/*
 * Checks how vertex colours are changed on the way into a baked road mesh: first by colour filters
 * chosen by mesh name through a grammar, then by the theme's light. UseGrammar replaces the static
 * rules and filters of VertexFilter, and Filtered then sends a single vertex through them, so a
 * test must call them in that order. The test over the real road sections clears the rules
 * instead, to use the game's own. The bake test swaps the static theme set and puts it back when
 * it ends.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class VertexFilterTests : RoadFixture
{
    private static void UseGrammar(string text, params VertexFilterSettings[] filters)
    {
        // Loading comes first, so that the test's own filters replace loaded ones of the same name
        // and are not overwritten.
        VertexFilter.LoadFilters();
        VertexFilter.rules = new GenerationRules();
        VertexFilter.rules.Parse(text, "test");
        foreach (var f in filters) VertexFilter.filters[f.name] = f;
    }

    private static Color Filtered(string meshName, Color color, Vector3 normal)
    {
        var colors = new[] { color };
        // The filters write into the array passed in, so the result is read back from it.
        VertexFilter.ApplyColorFilters(meshName, 0, colors, [normal]);
        return colors[0];
    }

    [Fact]
    public void The_default_window_holds_yellow_green_and_leaves_it_unchanged()
    {
        // The untouched settings also shift nothing, so a test that sets only hueAdd sees only
        // that change.
        var f = new VertexFilterSettings();
        Assert.True(f.Matches(0.2f, 0.8f, 0.5f));
        Assert.False(f.Matches(0.3f, 0.8f, 0.5f));
        float h = 0.2f, s = 0.8f, v = 0.5f;
        f.ApplyHSV(ref h, ref s, ref v);
        Assert.Equal((0.2f, 0.8f, 0.5f), (h, s, v));
    }

    /// <summary>
    /// Both filters add 0.02 to a hue of 0.2, so 0.22 means one applied and 0.24 means both. A "+"
    /// before F1 passes its result on to F2, while a "+" on F2, the last name, adds nothing. An
    /// unknown name changes no colour itself, but after "+NoSuchFilter" both F1 and F2 apply.
    /// </summary>
    [Theory]
    [InlineData("Apart", 0.22f)]
    [InlineData("Chained", 0.24f)]
    [InlineData("ChainedLast", 0.22f)]
    [InlineData("ChainedMissing", 0.24f)]
    [InlineData("Missing", 0.2f)]
    public void A_matching_filter_lets_the_next_test_its_result_only_when_it_is_chained_itself(string mesh, float hue)
    {
        UseGrammar("Apart\nF1 F2\n\nChained\n+F1 F2\n\nChainedLast\nF1 +F2\n\nChainedMissing\n+NoSuchFilter F1 F2\n\nMissing\nNoSuchFilter\n",
            new VertexFilterSettings { name = "F1", hueAdd = 0.02f }, new VertexFilterSettings { name = "F2", hueAdd = 0.02f });
        var c = Filtered(mesh, VertexFilter.HsvToColor(0.2f, 0.8f, 0.5f), Vector3.UnitY);
        VertexFilter.ColorToHsv(c, out float h, out _, out _);
        Assert.Equal(hue, h, 3);
    }

    [Fact]
    public void Every_section_the_road_lays_keeps_its_asphalt_paint_and_structures_in_every_theme()
    {
        // The game's own grammar and filters, not a test's.
        VertexFilter.rules = null;
        var themes = ThemeSetAsset.Build().data;
        var recoloured = new List<string>();
        foreach (var shape in RoadSections.Shapes)
        {
            // The road group must exist in each template, while a shape without structures, river
            // or portals just adds no mesh for them.
            var template = Resources.Load<GameObject>(Global.ResourceRoot + "/" + ContentPaths.SectionsFolder + "/" + shape.name)!;
            // Snow and grass belong on the ground: rails, walls, gates and water keep their paint.
            var built = template.transform.Find(SectionBuilder.RoadGroup)!.GetComponentsInChildren<MeshFilter>(includeInactive: true)
                .Concat(new[] { "Structures", "River", "Portals" }
                    .Select(name => template.transform.Find(SectionBuilder.MeshesGroup + "/" + name)?.GetComponent<MeshFilter>())
                    .OfType<MeshFilter>());
            foreach (var filter in built)
            {
                var mesh = filter.sharedMesh!;
                foreach (var theme in themes)
                {
                    var colors = mesh.colors;
                    // Every normal points up, the direction snow covers, so a filter that would
                    // whiten any of these meshes shows here.
                    VertexFilter.ApplyColorFilters(mesh.name, VertexFilter.GetFlags(theme.stateFlags), colors, Enumerable.Repeat(Vector3.UnitY, colors.Length).ToArray());
                    // Failures are gathered, so one run names every mesh and theme affected.
                    if (!colors.SequenceEqual(mesh.colors)) recoloured.Add($"{mesh.name} in {theme.name}");
                }
            }
        }
        Assert.True(recoloured.Count == 0, "road meshes re-coloured: " + string.Join(", ", recoloured));
    }

    [Fact]
    public void Snow_covers_upward_faces_only_when_some_filter_applies()
    {
        // "Any" matches every colour and shifts none, so any change in the result comes from the
        // snow.
        UseGrammar("Alone\nSnow\n\nWith\nAny Snow\n", new VertexFilterSettings { name = "Any", hueMin = 0f, hueMax = 1f, satMin = 0f, satMax = 1f, valMin = 0f, valMax = 1f });
        var sand = new Color(0.8f, 0.6f, 0.4f);
        Assert.Equal(sand, Filtered("Alone", sand, Vector3.UnitY));
        var snowed = Filtered("With", sand, Vector3.UnitY);
        // Sand has half as much blue as red; a blue above 0.8 of the red shows it has turned
        // towards white.
        Assert.True(snowed.r > 0.85f && snowed.b > snowed.r * 0.8f, snowed.ToString());
        var side = Filtered("With", sand, Vector3.UnitX);
        Assert.Equal(sand.r, side.r, 3);
    }

    [Fact]
    public void The_bake_lights_up_faces_with_sky_and_sun_and_down_faces_with_ground_only_and_keeps_mirrors_outward()
    {
        ThemeInfoSet.Use(new ThemeInfoSet
        {
            data =
            [
                new ThemeInfo
                {
                    // The light is turned 90 degrees about X to shine straight down, and the
                    // equator is black, so only sky, sun and ground can add light.
                    name = "Test", ambientSkyColor = new Color(0.5f, 0.5f, 0.5f), ambientEquatorColor = Color.black, ambientGroundColor = new Color(0.2f, 0.2f, 0.2f),
                    overrideLighting = true, lightRotation = new Vector3(90f, 0f, 0f), lightColor = Color.white, lightIntensity = 1f,
                },
            ],
        });
        try
        {
            ThemeInfo.SetTheme(0);
            var grey = new Color(0.5f, 0.5f, 0.5f);
            var mesh = new Mesh
            {
                name = "Plain",
                vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX],
                normals = [Vector3.UnitY, -Vector3.UnitY, Vector3.UnitY],
                colors = [grey, grey, grey],
                triangles = [0, 1, 2],
            };
            var baked = VertexFilter.BakeLighting([new CombineInstance { mesh = mesh, transform = Matrix4x4.Identity }], null, 0, null);
            // Facing up, 0.5 grey times sky 0.5 plus sun 1 gives 0.75; facing down, 0.5 times
            // ground 0.2 gives 0.1.
            Assert.Equal(0.75f, baked.colors[0].r, 1);
            Assert.Equal(0.1f, baked.colors[1].r, 1);
            // The light is now in the colours, and the baked mesh carries no normals.
            Assert.Empty(baked.normals);

            var mirrored = VertexFilter.BakeLighting([new CombineInstance { mesh = mesh, transform = Matrix4x4.CreateScale(-1f, 1f, 1f) }], null, 0, null);
            // Mirroring in X turns a triangle inside out, so two of its indices are swapped to
            // keep it facing outward; the vertices keep their order.
            Assert.Equal([0, 2, 1], mirrored.triangles);
            Assert.Equal(new Vector3(-1f, 0f, 0f), mirrored.vertices[2]);
        }
        finally
        {
            // The set is restored before the theme is chosen, so that index 0 is looked up in the
            // restored set and not in the test's.
            ThemeInfoSet.Use(null);
            ThemeInfo.SetTheme(0);
        }
    }
}
