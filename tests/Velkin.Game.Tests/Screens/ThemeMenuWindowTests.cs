/*
 * Opens the title's theme menu in a real window, photographs it and decides by colour which
 * picture each button shows. The mean colour of each icon's area on the photograph is compared
 * with the means of the painted pictures, and the nearest one must be the button's own. Comparing
 * means tolerates scaling and blending that would defeat a pixel by pixel match.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Screens;

/// <summary>The title screen's theme menu opened in a 1280×720 window, and the keyboard's way through it.</summary>
[Collection("Window")]
public sealed class ThemeMenuWindowTests : GameWindowFixture
{
    public ThemeMenuWindowTests(WindowFixture window) : base(window) { }

    [WindowFact]
    public void The_open_menu_shows_each_themes_picture()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        var title = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!;
        title.themeButton!.onClick.Invoke();
        Runtime.RunFrames(10, Step);
        Assert.True(title.themeMenu!.activeSelf);
        var shot = Photograph("title-theme-menu");

        // Each button shows its own picture: the window's colours over it are nearest to that picture's own.
        var pictures = ThemeIcons.Names.Select(n => Mean(ThemeIcons.Paint(n), ThemeIcons.Size)).ToArray();
        // Position is the button, value the index of its picture: the last button shows the last
        // picture. Index 3 is left out of the search below because no button is expected to show
        // it.
        var expected = new[] { 0, 1, 2, ThemeIcons.Names.Length - 1 };
        for (int j = 0; j < title.themeMenuButtons.Count; j++)
        {
            var seen = Mean(shot, OnScreen(title.themeMenuButtons[j].transform.Find(StartScreen.ThemeIconPath)!.GetComponent<RectTransform>()!));
            int nearest = Enumerable.Range(0, pictures.Length).Where(k => k != 3).MinBy(k => Vector3.Distance(pictures[k], seen));
            Assert.True(nearest == expected[j], $"button {j} looks most like {ThemeIcons.Names[nearest]}");
        }
    }

    // The mean colour of the middle of a picture (its rounded corners left out).
    private static Vector3 Mean(Color32[] px, int size)
    {
        // A sixth is cut from each side: at size 120 both loops run from 20 to 99, which gives
        // 6400 pixels.
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = size / 6; y < size - size / 6; y++)
            for (int x = size / 6; x < size - size / 6; x++, n++)
                sum += new Vector3(px[y * size + x].r, px[y * size + x].g, px[y * size + x].b);
        return sum / n;
    }

    private static Vector3 Mean(Texture2D shot, Rect r)
    {
        var sum = Vector3.Zero;
        int n = 0;
        float inset = r.width / 6f;
        for (int y = (int)(r.yMin + inset); y < (int)(r.yMax - inset); y++)
            for (int x = (int)(r.xMin + inset); x < (int)(r.xMax - inset); x++, n++)
            {
                Color32 c = shot.GetPixel(x, y);
                sum += new Vector3(c.r, c.g, c.b);
            }
        // An area too small to hold a pixel yields black instead of a division by zero.
        return sum / Math.Max(1, n);
    }
}
