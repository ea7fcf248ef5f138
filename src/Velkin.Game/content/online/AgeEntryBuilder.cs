/*
 * Builds the age dialog in two passes. A nested UiNode tree first creates the objects, with the
 * Slider component added by its node's setup before the fill and handle children exist. Build then
 * looks the finished objects up by the paths in AgeEntry, wires the slider to its fill and handle,
 * and adds PopupDialog and AgeEntry to the root last.
 */
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Content.Online;

/// <summary>
/// The age dialog: a dimmer under a panel with its title, the age in large figures over a 0 to 99 slider, a note on
/// why it is asked and a done button. Built active so the dialog registers itself and then hides.
/// </summary>
internal static class AgeEntryBuilder
{
    public const string RootName = "AgeEntry";
    public const int MaxAge = 99;

    public static GameObject Build(Transform canvas)
    {
        // The lookups after the build start from this root, so the node names in the tree must
        // agree with the paths in AgeEntry; rename a node and its path together.
        var root = new UiNode(RootName)
        {
            anchor = UiAnchor.stretch,
            children =
            {
                ScreenKit.Dimmer(AgeEntry.DimmerPath),
                new UiNode(AgeEntry.DialogPath)
                {
                    anchor = UiAnchor.center, size = new Vector2(620f, 460f), setup = ScreenKit.Rounded(UiPalette.Panel, 28f),
                    children =
                    {
                        new UiNode("Header")
                        {
                            // Header, content and button band share the panel's 460 units: the
                            // header reaches down to 460 - 90 = 370, the content spans 0.28 × 460
                            // = 128.8 to 0.8 × 460 = 368, and the buttons end at 110. Changing one
                            // height means checking the others.
                            anchor = UiAnchor.topBand, size = new Vector2(0f, 90f),
                            children = { ScreenKit.Label("Text", null, "", 40, UiPalette.Header, shadow: true) },
                        },
                        new UiNode("Content")
                        {
                            anchor = UiAnchor.Span(new Vector2(0f, 0.28f), new Vector2(1f, 0.8f)), size = new Vector2(-60f, 0f),
                            children =
                            {
                                ScreenKit.Label("Text", null, "0", 64, UiPalette.Text, UiAnchor.Top, Vector2.Zero, new Vector2(300f, 80f), shadow: true),
                                Slider(),
                                ScreenKit.Label("Text2", null, "", 22, UiPalette.SoftText, UiAnchor.Bottom, Vector2.Zero, new Vector2(540f, 56f)),
                            },
                        },
                        new UiNode("Options")
                        {
                            anchor = UiAnchor.bottomBand, size = new Vector2(0f, 110f),
                            children = { ScreenKit.Button("0", "ageeantry.done", UiPalette.Accept, UiAnchor.center, Vector2.Zero, new Vector2(260f, 80f), 32) },
                        },
                    },
                },
            },
        }.Build(canvas);
        // The done button's caption is filled by the dialog itself.
        var done = root.transform.Find(AgeEntry.DonePath)!;
        // The lookup needs the child still called Label, as ScreenKit.Button made it; if that name
        // changes there, this line throws.
        done.Find("Label")!.name = "Text";
        var slider = root.transform.Find(AgeEntry.SliderPath)!.GetComponent<Slider>()!;
        // A wrong path gives null here without an error, and the slider would then have no fill to
        // move.
        slider.fillRect = root.transform.Find(AgeEntry.SliderPath + "/Fill Area/Fill") as RectTransform;
        slider.handleRect = root.transform.Find(AgeEntry.SliderPath + "/Handle Slide Area/Handle") as RectTransform;
        // The handle's graphic comes from its Rounded setup. A handle path that finds nothing
        // surfaces here as a null reference.
        slider.targetGraphic = slider.handleRect!.GetComponent<Graphic>();
        slider.minValue = 0f;
        slider.maxValue = MaxAge;
        var popup = root.AddComponent<PopupDialog>();
        popup.firstSelected = done.GetComponent<Button>();
        // Added once the tree, slider range and popup are complete, because a component on an
        // active object can start work as soon as it is added.
        root.AddComponent<AgeEntry>();
        return root;
    }

    /// <summary>A bar with its fill and a round handle; the slider places both.</summary>
    private static UiNode Slider() => new("Slider")
    {
        anchor = UiAnchor.center, offset = new Vector2(0f, 0f), size = new Vector2(480f, 44f),
        setup = static go => go.AddComponent<Slider>(),
        children =
        {
            new UiNode("Background") { anchor = UiAnchor.Span(new Vector2(0f, 0.35f), new Vector2(1f, 0.65f)), setup = ScreenKit.Rounded(UiPalette.Button, 7f) },
            new UiNode("Fill Area")
            {
                anchor = UiAnchor.Span(new Vector2(0f, 0.35f), new Vector2(1f, 0.65f)),
                children = { new UiNode("Fill") { anchor = UiAnchor.stretch, setup = ScreenKit.Rounded(UiPalette.Accept, 7f) } },
            },
            new UiNode("Handle Slide Area")
            {
                anchor = UiAnchor.stretch,
                children = { new UiNode("Handle") { anchor = UiAnchor.Span(new Vector2(0f, 0f), new Vector2(0f, 1f)), size = new Vector2(44f, 0f), setup = ScreenKit.Rounded(UiPalette.Text, 22f) } },
            },
        },
    };
}
