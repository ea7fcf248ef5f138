/*
 * Checks the title's theme menu from its buttons down to the pixels of its pictures. Clicking a
 * button stores a theme preference and closes the menu, and the last button stands for a random
 * theme, stored as -1. The pictures are painted by code and kept in a cache folder, so the tests
 * look both at the painted pixels and at what comes back from disk. The cache test moves the
 * application's folders to a temporary root and must put them back, because that setting is
 * shared.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Screens;

/// <summary>The title screen's theme menu: which theme each button picks and what it shows, headless.</summary>
[Collection("Runtime")]
public sealed class ThemeMenuTests : RunFixture
{
    private static StartScreen titleScreen => HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;

    private static Image IconOf(Component button) => button.transform.Find(StartScreen.ThemeIconPath)!.GetComponent<Image>()!;

    // The menu waits closed in the scene; its buttons must still be bound, each to its own theme.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    public void Each_menu_button_picks_its_own_theme(int button, int theme)
    {
        LoadGameScene();
        var title = titleScreen;
        Assert.False(title.themeMenu!.activeSelf);
        Assert.Equal(ThemeInfo.MAX_THEMES + 1, title.themeMenuButtons.Count);
        // The preference starts at a value other than the expected one (1 for theme 0, otherwise
        // 0), so a button that does nothing cannot pass.
        ThemeInfo.SetThemePreference(theme == 0 ? 1 : 0);
        title.themeMenuButtons[button].onClick.Invoke();
        Assert.Equal(theme, ThemeInfo.GetThemePreference());
        Assert.False(title.themeMenu.activeSelf);
    }

    [Fact]
    public void Menu_buttons_show_their_themes_and_the_theme_button_the_chosen_one()
    {
        LoadGameScene();
        var title = titleScreen;
        var themes = ThemeInfoSet.instance!.data;
        for (int j = 0; j < ThemeInfo.MAX_THEMES; j++)
        {
            var button = title.themeMenuButtons[j];
            Assert.Same(themes[j].themeIcon, IconOf(button).sprite);
            // The icon sits on a child of the button, but the background colour belongs to the
            // image on the button's parent.
            Assert.Equal(themes[j].themeIconBGColor, button.transform.parent!.GetComponent<Image>()!.color);
        }
        var random = ThemeIcons.Get(ThemeIcons.Random);
        Assert.Same(random, IconOf(title.themeMenuButtons[^1]).sprite);
        Assert.Same(random, title.randomThemeIcon);

        ThemeInfo.SetTheme(1);
        title.UpdateThemeInfo(1);
        Assert.Same(themes[1].themeIcon, title.themeImage!.sprite);
        Assert.Equal(Translation.Get("themename.fields"), title.themeNameDisplay!.text);
        // With -1 the title's own button shows the random picture, although theme 1 is still the
        // one set.
        title.UpdateThemeInfo(-1);
        Assert.Same(random, title.themeImage.sprite);
    }

    [Fact]
    public void Theme_pictures_are_rounded_and_each_its_own()
    {
        var means = new List<Vector3>();
        foreach (var name in ThemeIcons.Names)
        {
            // Pixels lie row by row, so index 0 and n * n - 1 are opposite corners, which the
            // rounding leaves fully transparent, and n / 2 * n + n / 2 is the opaque centre.
            var px = ThemeIcons.Paint(name);
            int n = ThemeIcons.Size;
            Assert.Equal(0, px[0].a);
            Assert.Equal(0, px[n * n - 1].a);
            Assert.Equal(255, px[n / 2 * n + n / 2].a);
            var sum = Vector3.Zero;
            foreach (var c in px) sum += new Vector3(c.r, c.g, c.b);
            // The mean covers the whole picture and ignores alpha. On the 0 to 255 scale, two
            // means that differ by 6 in each channel are about 10.4 apart and count as alike; a
            // difference of 7 gives about 12.1 and passes.
            means.Add(sum / px.Length);
        }
        for (int a = 0; a < means.Count; a++)
            for (int b = a + 1; b < means.Count; b++)
                Assert.True(Vector3.Distance(means[a], means[b]) > 12f, $"{ThemeIcons.Names[a]} and {ThemeIcons.Names[b]} look alike");
    }

    // A later start reads the pictures back instead of painting them; a damaged, cut or empty file, or one of another
    // size, is painted again and kept again, never shown.
    [Fact]
    public void A_painted_theme_picture_is_read_back_and_a_damaged_one_is_painted_again()
    {
        string root = Path.Combine(Path.GetTempPath(), "velkin-icons-" + Guid.NewGuid().ToString("N"));
        // A fresh folder for each run keeps pictures stored earlier from being read back, which
        // would upset the count of paintings.
        AppFolders.Configure(root);
        try
        {
            int count = ThemeIcons.Size * ThemeIcons.Size, painted = 0;
            var picture = ThemeIcons.Paint("Snow");
            Color32[] Get(int size)
            {
                var pixels = PaintedPixels.Get(ThemeIcons.CacheName, "Snow", size, () => { painted++; return ThemeIcons.Paint("Snow")[..size]; });
                // Storing goes on after the pixels are returned. Waiting here makes sure the file
                // is complete before the next call reads it or the test overwrites it.
                PaintedPixels.pendingStore.Wait();
                return pixels;
            }
            Assert.Equal(picture, Get(count));
            Assert.Equal(picture, Get(count));
            Assert.Equal(1, painted);

            string file = Path.Combine(BuildCache.Folder(ThemeIcons.CacheName), PaintedPixels.FileName("Snow"));
            var kept = File.ReadAllBytes(file);
            var flipped = (byte[])kept.Clone();
            // A single changed bit leaves the length as it was, so only a check of the content can
            // notice this damage.
            flipped[flipped.Length / 2] ^= 0x40;
            (string what, byte[] stored)[] cases = [("a flipped bit", flipped), ("cut short", kept[..(kept.Length / 2)]), ("empty", [])];
            foreach (var (what, stored) in cases)
            {
                File.WriteAllBytes(file, stored);
                painted = 0;
                // The first call has to paint and store the picture again, the second has to read
                // it back; together they leave the counter at exactly 1.
                Assert.True(picture.SequenceEqual(Get(count)), what);
                Assert.True(picture.SequenceEqual(Get(count)), what + ", read back");
                Assert.True(painted == 1, what);
            }
            painted = 0;
            // The file now holds the full picture, stored again by the last case, so a request for
            // 100 pixels finds a size that does not match and has to paint.
            Assert.True(picture[..100].SequenceEqual(Get(100)), "another size");
            Assert.Equal(1, painted);
        }
        finally
        {
            AppFolders.Configure(null);
            Directory.Delete(root, recursive: true);
        }
    }
}
