/*
 * Checks colour palettes read from JSON files, and the components that bring palette, group or
 * animated colours to graphics. The constructor resets the runtime, writes a Menu and a Game
 * palette to a temporary folder and points Resources.rootDirectory there; Dispose undoes this
 * after each test. The root, the loaded palettes and the clock are shared by the whole process, so
 * the class belongs to the "Runtime" collection, whose tests do not run in parallel with each
 * other. Most tests make a graphic with PaletteImage, change a colour or step frames, and read the
 * graphic back.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class PaletteTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before it is
    /// redirected.
    /// </summary>
    private readonly string originalRoot = Resources.rootDirectory;
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"velkin-palettes-{Guid.NewGuid():N}");

    public PaletteTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        Directory.CreateDirectory(Path.Combine(folder, UIPaletteManager.Folder));
        Write("Menu", """{"colors": [{"ID": "Accent", "color": "#FF0000"}, {"ID": "Text", "color": "#00FF0080"}]}""");
        Write("Game", """{"colors": [{"ID": "Accent", "color": "#0000FF"}]}""");
        Resources.rootDirectory = folder;
    }

    public void Dispose()
    {
        // The root goes back before the folder is deleted, so that it never points at a missing
        // folder.
        Resources.rootDirectory = originalRoot;
        ProcessState.Reset();
        Directory.Delete(folder, true);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, UIPaletteManager.Folder, name + ".json"), json);

    private static Image PaletteImage(string key)
    {
        // Inactive while set up, as scene data is: the key is in place when the component is enabled.
        var go = new GameObject("Swatch");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        go.AddComponent<UIPaletteGraphic>().key = key;
        go.SetActive(true);
        return img;
    }

    [Fact]
    public void Keys_are_palette_name_dot_identifier_compared_exactly()
    {
        Assert.True(UIPaletteManager.TryGetColor("Menu.Accent", out var accent));
        Assert.Equal(new Color(1, 0, 0, 1), accent);
        Assert.Equal(new Color(0, 0, 1, 1), UIPaletteManager.GetColor("Game.Accent"));
        // The eight digits of #00FF0080 are red, green, blue and alpha, so 0x80 gives an alpha of
        // 128. Colours written with six digits come out opaque.
        Assert.Equal((Color)new Color32(0, 255, 0, 128), UIPaletteManager.GetColor("Menu.Text"));
        // The three misses are a key in the wrong case, one without a palette name and one with an
        // unknown identifier. GetColor answers each with magenta.
        foreach (var wrong in new[] { "menu.accent", "Accent", "Menu.Missing" })
        {
            Assert.False(UIPaletteManager.TryGetColor(wrong, out _));
            Assert.Equal(new Color(1, 0, 1, 1), UIPaletteManager.GetColor(wrong));
        }
        // Menu was written first, so the expected order is by name and not by time of writing.
        Assert.Equal(["Game", "Menu"], UIPaletteManager.GetPaletteNames());
        Assert.Equal(["Accent", "Text"], UIPaletteManager.GetKeyNames("Menu"));
    }

    [Fact]
    public void Palette_graphics_follow_edits_of_their_key_while_enabled_and_catch_up_when_enabled_again()
    {
        var img = PaletteImage("Menu.Accent");
        var other = PaletteImage("Menu.Missing");
        // A graphic whose key is not found keeps its own colour; it does not take the magenta that
        // GetColor returns for such a key.
        other.color = Color.yellow;
        Assert.Equal(Color.red, img.color);
        Assert.Equal(Color.yellow, other.color);

        var raised = new List<string>();
        UIPaletteManager.onPaletteColorUpdated += raised.Add;
        var edit = new UIPaletteData { name = "Menu", colors = [new("Accent", Color.green), new("Missing", Color.blue)] };
        UIPaletteManager.OnPaletteUpdated(edit);
        Assert.Equal(["Menu.Accent"], raised); // a new identifier raises nothing
        Assert.Equal(Color.green, img.color);
        Assert.Equal(Color.yellow, other.color);

        var follower = img.GetComponent<UIPaletteGraphic>()!;
        // A disabled follower misses the edit and keeps green. Enabling it reads the current
        // palette colour, so the missed white arrives without another edit.
        follower.enabled = false;
        UIPaletteManager.OnPaletteUpdated(new UIPaletteData { name = "Menu", colors = [new("Accent", Color.white)] });
        Assert.Equal(Color.green, img.color);
        follower.enabled = true;
        Assert.Equal(Color.white, img.color);
    }

    [Fact]
    public void Refresh_reloads_the_files_and_a_duplicate_key_keeps_the_first()
    {
        // The file in the subfolder also counts as palette Menu, so the two files are merged: the
        // second Accent is dropped and New is added.
        Directory.CreateDirectory(Path.Combine(folder, UIPaletteManager.Folder, "More"));
        File.WriteAllText(Path.Combine(folder, UIPaletteManager.Folder, "More", "Menu.json"), """{"colors": [{"ID": "Accent", "color": "#FFFFFF"}, {"ID": "New", "color": "#123456"}]}""");
        UIPaletteManager.Refresh();
        Assert.Equal(Color.red, UIPaletteManager.GetColor("Menu.Accent"));
        Assert.Equal((Color)new Color32(0x12, 0x34, 0x56, 255), UIPaletteManager.GetColor("Menu.New"));
    }

    [Fact]
    public void Colour_groups_touch_members_only_when_the_colour_changed()
    {
        var img = PaletteImage("");
        img.color = Color.blue;
        var shadow = img.gameObject.AddComponent<Shadow>();
        var group = img.gameObject.AddComponent<UIColorGroup>();
        group.AddElement(img);
        group.AddShadow(shadow);
        Runtime.RunFrames(2);
        Assert.Equal(Color.blue, img.color); // still opaque white: never applied

        // No method of the group is called here, so the group has to notice the new colour by
        // itself during the next frame.
        group.colorGroup.color = Color.red; // written straight into the field
        Runtime.RunFrames(1);
        Assert.Equal(Color.red, img.color);
        Assert.Equal(Color.red, shadow.effectColor);

        var set = img.gameObject.AddComponent<UIColorGroupSet>();
        var a = new UIColorGroup.ColorGroup();
        var b = new UIColorGroup.ColorGroup();
        // The null entry keeps its index. Green goes to index 0, black at index 2 reaches b, and
        // index 7 lies past the end and is ignored without an exception.
        set.colorGroups = [a, null, b];
        var second = PaletteImage("");
        b.AddElement(second);
        set.SetColors([Color.green]); // fewer colours than groups: the rest keep theirs
        set.SetColor(Color.black, 2);
        set.SetColor(Color.black, 7);
        Assert.Equal(Color.green, a.color);
        Assert.Equal(Color.black, second.color);
    }

    [Fact]
    public void Colour_cycle_ping_pongs_on_real_time_and_can_keep_the_image_alpha()
    {
        var img = PaletteImage("");
        img.color = new Color(0, 0, 0, 0.25f);
        var cycle = img.gameObject.AddComponent<ImageColourCycle>();
        cycle.duration = 2f;
        cycle.applyAlpha = false;
        // In a linear blend, a halfway value of 0.5 in both channels means a start colour with red
        // 1 and green 0, since the end colour has red 0 and green 1. The end alpha of 0 must not
        // reach the image, because applyAlpha is off.
        cycle.colorEnd = new Color(0, 1, 0, 0);
        Time.timeScale = 0f;
        Runtime.RunFrames(60); // one real second: halfway up
        UiTestKit.Near(0.5f, img.color.r, 0.03f);
        Assert.Equal(0.25f, img.color.a);
        Runtime.RunFrames(120); // three seconds: halfway back down
        UiTestKit.Near(0.5f, img.color.g, 0.03f);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Fade_finishes_after_its_game_time_and_stays_at_the_last_colour()
    {
        var img = PaletteImage("");
        var fade = img.gameObject.AddComponent<FadeImageOverTime>();
        fade.startColor = Color.black;
        fade.endColor = Color.white;
        // Half brightness after 90 frames means a fade of about 180 frames, so the next 100 frames
        // run past its end. The component then disables itself, leaving the last colour it
        // applied, which may be just short of white.
        Runtime.RunFrames(90);
        UiTestKit.Near(0.5f, img.color.r, 0.02f);
        Runtime.RunFrames(100);
        Assert.False(fade.enabled);
        var last = img.color;
        Assert.True(last.r > 0.98f);
        Runtime.RunFrames(5);
        Assert.Equal(last, img.color);
    }

    [Fact]
    public void Repository_palettes_load_with_readable_colours()
    {
        // Menu exists in the temporary folder too, so it is InGame, which the constructor does not
        // write, that shows the repository's own files were read.
        Resources.rootDirectory = originalRoot;
        UIPaletteManager.Refresh();
        Assert.Contains("Menu", UIPaletteManager.GetPaletteNames());
        Assert.True(UIPaletteManager.TryGetColor("Menu.Accent", out _));
        Assert.True(UIPaletteManager.GetKeyNames("InGame").Length >= 5);
    }
}
