using Velkin.Autopilot;
using Velkin.TestKit;
using Xunit.Abstractions;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// The far picture behind the title, in the 1280×720 window: land below and sky above, no block standing up into
/// the sky and no sky showing under the hills. The title's
/// world is photographed twice, whole and with nothing but its sky, with the interface hidden both times, and the
/// two are compared column by column.
/// </summary>
[Collection("Window")]
public sealed class TitleSkylineWindowTests(WindowFixture window, ITestOutputHelper output) : RoadDriveWindowFixture(window)
{
    // The most the skyline may rise or fall between two columns 4 pixels apart; the band below the skyline, down to the far hills' foot, that must be land.
    private const int MaxStep = 20, LandBottom = 250;

    private static bool Same(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 12;

    // The snow road is left out: its far hills fade into a sky of the fog's own white, so a photograph cannot tell
    // them from the sky; Christmas has the same hills and peaks under a sky of another colour.
    [WindowTheory]
    [InlineData(ThemeInfo.NEVADA_INDEX)]
    [InlineData(1)]
    [InlineData(ThemeInfo.CHRISTMAS_INDEX)]
    public void The_title_shows_sky_above_its_hills_and_no_sky_between_the_hills_and_the_plain(int theme)
    {
        ThemeInfo.SetThemePreference(theme);
        using var pilot = new Pilot(5);
        Assert.True(pilot.Boot(), "the title screen never came");
        Assert.Equal(theme, ThemeInfo.currentIndex);
        pilot.Frames(60);
        // Falling snow is weather, not land: flakes against the sky would read as the skyline.
        GameObject.Find(Velkin.Game.Content.Effects.EnvSystemBuilder.SnowName)?.SetActive(false);
        // Nor is the start gantry over the road by the camera, whose posts rise out of the picture at its sides.
        GameObject.Find(Velkin.Game.Content.Road.StartGantry.Name)?.SetActive(false);
        var canvases = EngineObject.FindObjectsOfType<Canvas>().Where(c => c.enabled).ToArray();
        foreach (var c in canvases) c.enabled = false;
        var world = Photograph($"title-skyline-{theme}");
        var shown = EngineObject.FindObjectsOfType<Renderer>().Where(r => r.enabled).ToArray();
        foreach (var r in shown) r.enabled = false;
        var sky = Screenshots.Capture();
        foreach (var r in shown) r.enabled = true;
        foreach (var c in canvases) c.enabled = true;

        Color32 fog = RenderSettings.fogColor;
        int h = world.height, steps = 0, columns = 0, gaps = 0, band = 0, previous = -1;
        var skyline = new List<int>();
        for (int x = 2; x < world.width; x += 4, columns++)
        {
            int top = 0;
            while (top < LandBottom && Same(world.GetPixel(x, h - 1 - top), sky.GetPixel(x, h - 1 - top))) top++;
            skyline.Add(top);
            // A slab's upright side shows as a step in the skyline from one column to the next; hills and peaks slope.
            if (previous >= 0 && Math.Abs(top - previous) > MaxStep) steps++;
            previous = top;
            // From the skyline down to the far hills' foot: no sky through the land, where the sky there differs from
            // the fog (land far in the fog takes the fog's colour, and a sky of that colour shows no gap).
            for (int y = top + 2; y < LandBottom; y++, band++)
                if (sky.GetPixel(x, h - 1 - y) is var s && Same(world.GetPixel(x, h - 1 - y), s) && !Same(s, fog)) gaps++;
        }
        float gapShare = gaps / (float)Math.Max(1, band);
        output.WriteLine($"theme {theme}: {steps} steps in the skyline over {columns} columns; sky below the skyline in {gapShare:P2} of the band; skyline {string.Join(" ", skyline.Where((_, i) => i % 8 == 0))}");
        Assert.True(steps == 0, $"the skyline steps {steps} times");
        Assert.True(gapShare < 0.01f, $"sky shows through {gapShare:P2} of the land below the skyline");
    }
}
