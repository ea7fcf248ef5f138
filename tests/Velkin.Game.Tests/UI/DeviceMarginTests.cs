/*
 * Checks how DeviceMargin moves interface rectangles away from screen cut-outs. Cutout fakes the
 * device's SDK level and pixel insets through static queries on Global, Canvas and Governed build
 * a scaled canvas with a child to move, and adding DeviceMargin and running one frame applies the
 * shift. Insets are divided by the canvas scale before they change an offset. The safe area
 * override is static, so Dispose clears it.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class DeviceMarginTests : IDisposable
{
    public DeviceMarginTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Screen.ClearSafeAreaOverride();
    }

    /// <summary>A device of the given SDK level reporting these cut-out insets (pixels: left, right, bottom, top).</summary>
    private static void Cutout(float[]? insets, int sdk = 28)
    {
        // Earlier state goes first, so a test can change the cut-out halfway through. With null
        // insets no cut-out query is set, and the screen's safe area supplies the insets instead.
        Global.ResetDeviceState();
        Global.sdkQuery = () => sdk;
        if (insets is not null) Global.cutoutQuery = () => insets;
    }

    private static RectTransform Governed(Transform parent, Vector2 anchorMin, Vector2 anchorMax, DeviceMargin.Edge edges)
    {
        var go = new GameObject("Governed", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // Four different numbers, so a shift applied to the wrong side shows up in the assertions.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(30, 40);
        go.AddComponent<DeviceMarginElement>().listener.constraints = edges;
        return rt;
    }

    private static Canvas Canvas(float scale)
    {
        var canvas = UiTestKit.MakeCanvas();
        canvas.scaleFactor = scale;
        return canvas;
    }

    /// <summary>
    /// A governed edge anchored at a moves by L × (1 - a) - R × a. With L = 80 / 2 = 40 and R = 20
    /// / 2 = 10, anchor 0 moves by 40, anchor 1 by -10 and anchor 0.5 by 15, which turns 10 and 30
    /// into 25 and 45.
    /// </summary>
    [Theory]
    // anchors x min, x max, edges: expected offsetMin.x, offsetMax.x (start 10 and 30; L = 40, R = 10 canvas units)
    [InlineData(0f, 0f, DeviceMargin.Edge.Horizontal, 50f, 70f)]     // left-anchored: moves right by L, keeps its size
    [InlineData(0f, 0f, DeviceMargin.Edge.Left, 50f, 30f)]           // only the left edge follows
    [InlineData(0f, 0f, DeviceMargin.Edge.Right, 10f, 70f)]          // right edge moves right by L (right offset -L)
    [InlineData(0f, 1f, DeviceMargin.Edge.Horizontal, 50f, 20f)]     // full width: inset by L and R
    [InlineData(0.5f, 0.5f, DeviceMargin.Edge.Horizontal, 25f, 45f)] // centred: moves by (L - R) / 2
    [InlineData(0f, 1f, (DeviceMargin.Edge)0, 10f, 30f)]             // no constraints: unchanged
    public void A_simulated_cutout_moves_or_insets_rectangles_along_their_governed_edges(float aMin, float aMax, DeviceMargin.Edge edges, float left, float right)
    {
        Cutout([80f, 20f, 60f, 0f]);
        var canvas = Canvas(2f);
        var rt = Governed(canvas.transform, new Vector2(aMin, 0f), new Vector2(aMax, 0f), edges);
        canvas.gameObject.AddComponent<DeviceMargin>();
        Runtime.RunFrames(1);
        UiTestKit.Near(new Vector2(left, right), new Vector2(rt.offsetMin.X, rt.offsetMax.X));
        // Bottom is not governed by a horizontal constraint.
        float bottom = (edges & DeviceMargin.Edge.Bottom) != 0 ? 50f : 20f;
        UiTestKit.Near(bottom, rt.offsetMin.Y);
    }

    [Fact]
    public void Reapplying_starts_from_the_recorded_offsets_and_replaces_foreign_edits()
    {
        // With zero insets the first pass leaves the offset at 10, which is the base for the later
        // passes.
        Cutout([0f, 0f, 0f, 0f]);
        var canvas = Canvas(1f);
        var rt = Governed(canvas.transform, Vector2.Zero, Vector2.Zero, DeviceMargin.Edge.Left);
        canvas.gameObject.AddComponent<DeviceMargin>();
        Runtime.RunFrames(1);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Cutout([40f, 0f, 0f, 0f]);
        // Two passes must not add up: 10 + 40 = 50, not 90.
        DeviceMargin.Refresh();
        DeviceMargin.Refresh();
        Assert.Equal(new Vector2(50, 20), rt.offsetMin);
        // An outside edit is not taken as a new base: the result is 50 again, not -5 + 40 = 35.
        rt.offsetMin = new Vector2(-5, 20);
        DeviceMargin.Refresh();
        Assert.Equal(new Vector2(50, 20), rt.offsetMin);
    }

    [Fact]
    public void Desktop_safe_area_gives_the_insets_and_a_margin_without_canvas_halves_them()
    {
        Cutout(null);
        // Leaves 88 pixels free on the left and 20 on the right, which become 44 and 10 once
        // halved. The bar spans the full width, so its right offset goes negative.
        Screen.safeArea = new Rect(88, 0, 1280 - 88 - 20, 720);
        var holder = new GameObject("NoCanvas");
        holder.AddComponent<RectTransform>();
        var margin = holder.AddComponent<DeviceMargin>();
        var rt = new GameObject("Bar", holder.transform).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        // The listener is handed over directly here, instead of through a DeviceMarginElement on
        // the rectangle.
        margin.listeners = [new DeviceMargin.Listener { rect = rt, constraints = DeviceMargin.Edge.Horizontal }];
        Runtime.RunFrames(1);
        Assert.Equal(new Vector2(44, 0), rt.offsetMin);
        Assert.Equal(new Vector2(-10, 0), rt.offsetMax);
    }

    [Fact]
    public void Android_8_1_and_below_report_no_cutout()
    {
        // SDK 27 is Android 8.1. The query still returns 80 pixels, but they must be ignored, or
        // the left offset would become 90.
        Cutout([80f, 0f, 0f, 0f], sdk: 27);
        var canvas = Canvas(1f);
        var rt = Governed(canvas.transform, Vector2.Zero, Vector2.Zero, DeviceMargin.Edge.Horizontal);
        canvas.gameObject.AddComponent<DeviceMargin>();
        Runtime.RunFrames(1);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
    }
}
