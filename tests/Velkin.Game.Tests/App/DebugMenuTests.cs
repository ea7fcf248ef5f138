/*
 * Drives the developer menu through its toggles and button and reads the effect on the overlays'
 * static instances. BuildMenu puts the menu on a fresh canvas, opens it and runs one frame, and
 * the first two tests start from it. The ads overlay is also driven directly through AdsDebugger's
 * static members, whose text appears only after a further frame. The last test covers URL escaping
 * alone and needs no menu.
 */
using Velkin.Game.App;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.App;

/// <summary>The developer menu's three overlay switches and the ads overlay they reach, built as the game scene holds them.</summary>
[Collection("Runtime")]
public sealed class DebugMenuTests : AppFixture
{
    private static DebuggerScreen BuildMenu()
    {
        var canvas = SceneParts.OverlayCanvas(null, "Canvas", 0).transform;
        DebugMenuBuilder.Build(canvas);
        var menu = canvas.Find(DebugMenuBuilder.MenuName)!;
        menu.gameObject.SetActive(true);
        Runtime.Frame(Step);
        return menu.GetComponent<DebuggerScreen>()!;
    }

    [Fact]
    public void Each_switch_shows_and_hides_its_overlay_and_the_frame_rate_switch_also_stops_the_sampling()
    {
        var quality = new GameObject("Quality").AddComponent<QualityManager>();
        // The frame rate switch acts on the manager held here, so the assertions on this component
        // see its effect.
        QualityManager.instance = quality;
        var menu = BuildMenu();
        Assert.False(AdsDebugger.instance!.gameObject.activeSelf);
        Assert.False(LoadingDebugger.instance!.gameObject.activeSelf);
        Assert.False(QualityDebugger.instance!.gameObject.activeSelf);
        // Old text makes the clearing visible: switching the frame rate on must leave the field
        // empty.
        menu.textField!.text = "old";

        menu.FrameRate!.isOn = true;
        Assert.True(quality.processFramerate);
        Assert.True(QualityDebugger.instance.gameObject.activeSelf);
        Assert.Equal("", menu.textField.text);
        menu.FrameRate.isOn = false;
        Assert.False(quality.processFramerate);
        Assert.False(QualityDebugger.instance.gameObject.activeSelf);

        menu.LoadingTimes!.isOn = true;
        Assert.True(LoadingDebugger.instance.gameObject.activeSelf);
        menu.AdDebugger!.isOn = true;
        Assert.True(AdsDebugger.debugMode);
        Assert.True(AdsDebugger.instance.gameObject.activeSelf);
        menu.AdDebugger.isOn = false;
        Assert.False(AdsDebugger.instance.gameObject.activeSelf);

        menu.Home!.onClick.Invoke();
        Assert.False(menu.gameObject.activeSelf);
    }

    [Fact]
    public void The_ads_overlay_keeps_its_text_without_a_source_and_joins_the_results_with_one()
    {
        AdsDebugger.DeActivate();
        Assert.False(AdsDebugger.debugMode);

        BuildMenu();
        var overlay = AdsDebugger.instance!;
        // A marker text shows whether a frame rewrites the overlay. With no getText set, it must
        // survive.
        overlay.text!.text = "as built";
        AdsDebugger.Activate();
        Runtime.Frame(Step);
        Assert.True(overlay.gameObject.activeSelf);
        Assert.Equal("as built", overlay.text.text);

        AdsDebugger.lastInterResult = "shown";
        AdsDebugger.lastError = "none";
        AdsDebugger.getText = static () => "fill 3/4";
        Runtime.Frame(Step);
        // The last interstitial result and the last error take a line each, then an empty line,
        // then whatever getText returns.
        Assert.Equal("shown\nnone\n\nfill 3/4", overlay.text.text);
    }

    /// <summary>
    /// A space must not become a plus sign, as form encoding would make it, and a real plus must
    /// become %2B so that the two stay distinct. Reserved characters such as the slash and question
    /// mark are escaped too, so the input is treated as one value and not as a whole address.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("x/y?z=1 2", "x%2Fy%3Fz%3D1%202")]
    public void Urls_are_escaped_with_spaces_as_percent_twenty(string url, string want) => Assert.Equal(want, DebuggerScreen.MyEscapeURL(url));
}
