using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>The window's depth is cleared only where the frame before drew: nothing drawn now meets a stale depth.</summary>
[Collection("Window")]
public sealed class WindowDepthTests
{
    public WindowDepthTests(WindowFixture window) => window.Reset();

    [WindowTheory]
    [InlineData(1.5f, false)] // a small box above the middle: its rectangle alone is cleared
    [InlineData(9f, true)] // a box over most of the window: one whole clear
    public void A_far_box_shows_where_a_near_box_stood_the_frame_before(float size, bool wholeClear)
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        // Both off the middle, so a rectangle mirrored top for bottom or left for right misses where they stand.
        RenderScene.Box(new Vector3(-3f, 4f, 38f), new Color(0f, 1f, 0f), size: 10f);
        var at = new Vector3(-0.6f, 0.8f, 8f);
        var near = RenderScene.Box(at, new Color(1f, 0f, 0f), size: size);
        // A point of the far box's face that the near box hides.
        var where = cam.WorldToScreenPoint(new Vector3(-4f, 6f, 33f));
        var before = Screenshots.Capture();
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), before.GetPixel((int)where.X, (int)where.Y), 6, "the near box in front");
        // The second frame of the capture cleared what the first drew.
        long window = (long)before.width * before.height;
        Assert.True(wholeClear ? WindowDepth.lastCleared == window : WindowDepth.lastCleared < window / 10,
            $"{WindowDepth.lastCleared} of {window} pixels cleared");

        near.transform.position = at + new Vector3(0f, 60f, 0f);
        var after = Screenshots.Capture();

        RenderScene.AssertColor(new Color32(0, 255, 0, 255), after.GetPixel((int)where.X, (int)where.Y), 6, "the far box where the near one stood");
    }

    [WindowFact]
    public void Boxes_drawn_inside_a_larger_one_add_nothing_to_the_clear()
    {
        RenderScene.Camera(Vector3.Zero);
        // Made first, so drawn first: each small box's rectangle is kept before the large one around them all comes.
        var small = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++) small.Add(RenderScene.Box(new Vector3(-0.9f + i * 0.6f, -0.45f + i * 0.3f, 8f), Color.red, size: 0.3f));
        RenderScene.Box(new Vector3(0f, 0f, 12f), Color.green, size: 4f);
        Screenshots.Capture();
        long withSmall = WindowDepth.lastCleared;

        foreach (var r in small) r.transform.position += new Vector3(0f, 0f, -50f);
        Screenshots.Capture();

        Assert.Equal(WindowDepth.lastCleared, withSmall);
    }
}
