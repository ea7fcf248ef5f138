/*
 * Describes the credits screen as a node tree and, once that tree has been built, starts its
 * entrance. Tree lists the children from back to front: picture, dimmer, panel, back button.
 * Finish then works on the built object and finds the panel by the name Tree gave it, so the two
 * must agree.
 */
using Velkin.Game.Base;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>The credits on a panel, one role a line; the screen translates the role names.</summary>
internal static class CreditsScreenBuilder
{
    /// <summary>
    /// Twelve lines share the 440-unit text box in Tree, about 36 units each at size 27, so further
    /// lines need a taller box or smaller type.
    /// </summary>
    public const string CreditsText =
        "Created By  -  The Velkin team\n" +
        "Producers  -  Mira Holt, Daniel Osei\n" +
        "Lead Designer  -  Kai Brenner\n" +
        "Lead Programmer  -  Sofia Lind\n" +
        "Lead 3D Artist  -  Tomas Reyes\n" +
        "Programming  -  Ana Petrova, Jon Saari\n" +
        "3D Art  -  Lea Duarte, Ivo Marsh\n" +
        "Marketing & Social Media  -  Priya Nand\n" +
        "Animation  -  Oskar Vale\n" +
        "Audio  -  Rune Halden\n" +
        "2D Art & Concept  -  Emi Tanaka\n" +
        "Music  -  The Gravel Quartet";

    public const string PicturePath = "Picture";

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Credits]);
        // The road picture behind the roll, loaded without holding up the frame that opens the screen.
        screen.children.Add(new UiNode(PicturePath)
        {
            anchor = UiAnchor.stretch,
            setup = static go =>
            {
                // The picture covers the whole screen, so it is kept from catching pointer events.
                go.AddComponent<Image>().raycastTarget = false;
                go.AddComponent<BaseAsyncResourceImageLoader>().OverrideImageName = ContentPaths.DefaultLoadingPicture;
            },
        });
        screen.children.Add(ScreenKit.Dimmer());
        // The title takes 22 to 82 units below the panel's top and the text 90 to 530 of its 560,
        // so neither overlaps the other.
        var panel = ScreenKit.Panel("Panel", UiAnchor.center, new Vector2(0f, 30f), new Vector2(900f, 560f), UiPalette.Panel, 28f);
        panel.children.Add(ScreenKit.Label("Title", "credits.title", "", 46, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -22f), new Vector2(800f, 60f), shadow: true));
        panel.children.Add(ScreenKit.Label("Text", null, CreditsText, 27, UiPalette.Text, UiAnchor.center, new Vector2(0f, -30f), new Vector2(820f, 440f)));
        screen.children.Add(panel);
        screen.children.Add(ScreenKit.Button(CreditsScreen.BackPath, "common.back", UiPalette.Button, UiAnchor.Bottom, new Vector2(0f, 18f), new Vector2(260f, 72f), 30));
        return screen;
    }

    /// <summary>The screen fades in and its panel rises into place.</summary>
    public static void Finish(GameObject screen)
    {
        ScreenTweens.FadeIn(screen);
        // The panel starts 60 units low; renaming "Panel" in Tree would make this lookup fail.
        ScreenTweens.SlideIn(screen.transform.Find("Panel")!.gameObject, new Vector2(0f, -60f));
    }
}
