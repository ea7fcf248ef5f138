/*
 * Drives a vertical scroll view with simulated drags and wheel steps. The constructor puts 600
 * units of content in a 200-unit view, so the content's anchored Y runs from 0 at the top to 400
 * at the bottom. Drag plays a gesture frame by frame, and the tests then read the position and
 * velocity. Each sets the movement type and inertia it needs before any input.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class ScrollRectTests
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
        VirtualInput.SetMousePresent(true);
        var canvas = UiFixture.MakeCanvas();
        UiFixture.MakeEventSystem();
        // A 200×200 view at (100..300, 100..300) over 200×600 content anchored to its top.
        var view = UiFixture.Rect(canvas.transform, "ScrollView", Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchors and pivot both sit on the top edge, so Y is 0 at the top and grows as the
        // content moves up.
        content = UiFixture.Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 600), pivot: new Vector2(0.5f, 1f));
        scroll.content = content;
        scroll.horizontal = false;
        Runtime.Frame(0.02f);
    }

    /// <summary>
    /// Needs at least one position. The pointer is placed at the first before the press, each
    /// further one gets its own 0.02 s frame, and the release happens at the last. X stays at the
    /// middle of the view.
    /// </summary>
    private static void Drag(params float[] ys)
    {
        VirtualInput.MoveMouse(new Vector2(200, ys[0]));
        Runtime.Frame(0.02f);
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(0.02f);
        foreach (float y in ys.Skip(1))
        {
            VirtualInput.MoveMouse(new Vector2(200, y));
            Runtime.Frame(0.02f);
        }
        VirtualInput.ReleaseMouseButton(0);
        Runtime.Frame(0.02f);
    }

    [Fact]
    public void Clamped_content_stops_at_its_ends()
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        // The drag starts where the pointer passed the threshold (170), so 120 of the 140 count.
        Drag(150, 170, 220, 290);
        Assert.Equal(120f, content.anchoredPosition.Y, 3);
        // The pointer moves down by far more than the 120 units available, so the content stops at
        // 0, which is a normalized position of 1.
        Drag(290, 280, 100);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Normalized 0 is the bottom end: 600 - 200 = 400.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_follows_less_past_the_edge_and_springs_back()
    {
        scroll.inertia = false;
        Drag(290, 250, 200, 110);
        float pulled = content.anchoredPosition.Y;
        // The pointer travelled 180 down with the content already at its top. Staying strictly
        // between -180 and 0 shows that it followed, but by less.
        Assert.InRange(pulled, -179f, -1f);
        Runtime.RunFrames(60, 0.02f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Released_content_coasts_with_inertia_and_slows_down()
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        Drag(110, 130, 150, 170);
        float atRelease = content.anchoredPosition.Y;
        Runtime.Frame(0.02f);
        float v1 = scroll.velocity.Y;
        Runtime.RunFrames(10, 0.02f);
        Assert.True(content.anchoredPosition.Y > atRelease);
        // The speed has to fall without changing sign, so the content slows and does not turn
        // back.
        Assert.True(scroll.velocity.Y < v1 && scroll.velocity.Y >= 0f);
    }

    [Fact]
    public void The_wheel_scrolls_and_changes_are_reported()
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 30f;
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        VirtualInput.MoveMouse(new Vector2(200, 200));
        VirtualInput.Scroll(new Vector2(0, -2));
        Runtime.Frame(0.02f);
        // Two steps down at a sensitivity of 30 move the content up by 60, and the one frame
        // raises one notice.
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        Assert.Single(seen);
    }
}
