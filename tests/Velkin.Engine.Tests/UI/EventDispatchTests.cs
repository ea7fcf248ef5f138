/*
 * Drives the event system with scripted mouse input and checks which objects receive which events.
 * A test places targets, queues input through VirtualInput, then runs a frame to deliver it;
 * Recorder components write "name:event" entries to the static Recorder.Log, which the tests
 * compare. Tests that only ask what lies on top use Raycast, which runs no frame. Runtime and the
 * log outlive a test, so the constructor resets both, and the "Runtime" collection keeps these
 * tests from running in parallel.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class EventDispatchTests
{
    private readonly Canvas canvas;

    public EventDispatchTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
        Recorder.Log.Clear();
        VirtualInput.SetMousePresent(true);
        canvas = UiFixture.MakeCanvas();
        UiFixture.MakeEventSystem();
    }

    /// <summary>
    /// The fixed step of 0.1 s makes timing countable: a press and its release take two frames, 0.2
    /// s.
    /// </summary>
    private static void Frame() => Runtime.Frame(0.1f);

    /// <summary>
    /// Runs a frame itself, so moves made in a row are seen one by one and not merged into the last
    /// position.
    /// </summary>
    private static void MoveTo(float x, float y)
    {
        VirtualInput.MoveMouse(new Vector2(x, y));
        Frame();
    }

    /// <summary>
    /// The Image gives the pointer something to hit, and the Recorder on the same object logs under
    /// its name. A null parent means the main canvas.
    /// </summary>
    private Recorder Target(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var image = UiFixture.Add<Image>(parent ?? canvas.transform, name, centre, size);
        return image.gameObject.AddComponent<Recorder>();
    }

    /// <summary>
    /// The whole log is compared, so an extra or reordered event fails too. "potential" comes
    /// between down and up even though no drag follows.
    /// </summary>
    [Fact]
    public void A_press_and_release_on_a_target_gives_enter_down_up_click_then_exit_on_leaving()
    {
        Target("A", new Vector2(100, 100), new Vector2(100, 100));
        MoveTo(100, 100);
        VirtualInput.PressMouseButton(0);
        Frame();
        VirtualInput.ReleaseMouseButton(0);
        Frame();
        MoveTo(500, 500);

        Assert.Equal(new[] { "A:enter", "A:down", "A:potential", "A:up", "A:click", "A:exit" }, Recorder.Log);
    }

    [Fact]
    public void Releasing_over_another_object_gives_no_click()
    {
        Target("A", new Vector2(100, 100), new Vector2(100, 100));
        Target("B", new Vector2(300, 100), new Vector2(100, 100));
        MoveTo(100, 100);
        VirtualInput.PressMouseButton(0);
        Frame();
        // Drops the press events, so the checks below see only what the move and the release
        // cause.
        Recorder.Log.Clear();
        MoveTo(300, 100);
        VirtualInput.ReleaseMouseButton(0);
        Frame();

        Assert.DoesNotContain("A:click", Recorder.Log);
        Assert.DoesNotContain("B:click", Recorder.Log);
        // Up goes to A, the object that was pressed, and drop goes to B, the one under the
        // pointer.
        Assert.Contains("A:up", Recorder.Log);
        Assert.Contains("B:drop", Recorder.Log);
    }

    [Fact]
    public void A_drag_begins_only_past_the_pixel_threshold_and_cancels_the_click()
    {
        Target("A", new Vector2(200, 200), new Vector2(300, 300));
        MoveTo(200, 200);
        VirtualInput.PressMouseButton(0);
        Frame();
        // 5 px on each axis is about 7.1 px from the press, still under the threshold; the next
        // move, 15 px away, is over it.
        MoveTo(205, 205);
        Assert.DoesNotContain("A:begin", Recorder.Log);

        MoveTo(215, 200);
        MoveTo(225, 200);
        VirtualInput.ReleaseMouseButton(0);
        Frame();

        int begin = Recorder.Log.IndexOf("A:begin");
        Assert.True(begin > 0);
        // One drag for each move past the threshold, at 15 and 25 px, so the first belongs to the
        // same move as the begin.
        Assert.Equal(2, Recorder.Log.Count(static e => e == "A:drag"));
        Assert.Contains("A:end", Recorder.Log);
        // Press and release both land on A, so the click is expected here even after the drag.
        Assert.Contains("A:click", Recorder.Log);
    }

    [Fact]
    public void Scroll_goes_to_the_handler_up_the_hierarchy_and_hover_moves_between_siblings()
    {
        var panel = Target("Panel", new Vector2(300, 300), new Vector2(400, 400));
        // Child is the graphic hit at (200, 200), as Panel's corner is at (100, 100), but it has
        // no Recorder, so enter and scroll must climb to Panel.
        var child = UiFixture.Add<Image>(panel.transform, "Child", new Vector2(100, 100), new Vector2(50, 50));
        var sibling = Target("Sibling", new Vector2(700, 300), new Vector2(100, 100));
        MoveTo(200, 200);
        Assert.Same(child.gameObject, Raycast(200, 200));
        VirtualInput.Scroll(new Vector2(0, 2));
        Frame();
        MoveTo(700, 300);

        Assert.Equal(new[] { "Panel:enter", "Panel:scroll 2", "Panel:exit", "Sibling:enter" }, Recorder.Log);
    }

    [Fact]
    public void Topmost_wins_by_sibling_order_then_by_canvas_sorting_order()
    {
        Target("Back", new Vector2(100, 100), new Vector2(100, 100));
        Target("Front", new Vector2(100, 100), new Vector2(100, 100));
        Assert.Equal("Front", Raycast(100, 100)?.name);

        // Popup is in another canvas, so sibling order cannot rank it against Front; the canvas's
        // sorting order does.
        var overlay = UiFixture.MakeCanvas("Overlay", sortingOrder: 5);
        Target("Popup", new Vector2(100, 100), new Vector2(50, 50), overlay.transform);
        Assert.Equal("Popup", Raycast(100, 100)?.name);
    }

    [Theory]
    [InlineData(true, false, "Front")]
    [InlineData(false, false, "Back")]
    [InlineData(false, true, "Front")]
    public void A_canvas_group_that_blocks_no_raycasts_lets_the_pointer_through(bool blocks, bool childIgnoresParent, string expected)
    {
        Target("Back", new Vector2(100, 100), new Vector2(100, 100));
        // The group covers the whole canvas but has no graphic, so it is not hit itself and only
        // affects Front below it.
        var group = UiFixture.Rect(canvas.transform, "Group", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        var front = Target("Front", new Vector2(100, 100), new Vector2(100, 100), group.transform);
        // With ignoreParentGroups set, Front answers to its own group and not to the one above, so
        // it is hit again.
        if (childIgnoresParent)
        {
            var own = front.gameObject.AddComponent<CanvasGroup>();
            own.ignoreParentGroups = true;
        }
        Assert.Equal(expected, Raycast(100, 100)?.name);
    }

    [Fact]
    public void A_non_interactable_group_disables_its_buttons()
    {
        var group = UiFixture.Rect(canvas.transform, "Group", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<CanvasGroup>();
        var image = UiFixture.Add<Image>(group.transform, "Button", new Vector2(100, 100), new Vector2(100, 100));
        var button = image.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        group.interactable = false;

        MoveTo(100, 100);
        VirtualInput.PressMouseButton(0);
        Frame();
        VirtualInput.ReleaseMouseButton(0);
        Frame();

        Assert.Equal(0, clicks);
        // The pointer still rests on the button, so switching the group back on is enough and no
        // move is needed.
        group.interactable = true;
        VirtualInput.PressMouseButton(0);
        Frame();
        VirtualInput.ReleaseMouseButton(0);
        Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Graphics_outside_a_mask_or_with_raycast_target_off_are_not_hit()
    {
        var viewport = UiFixture.Add<RectMask2D>(canvas.transform, "Viewport", new Vector2(100, 100), new Vector2(100, 100));
        Target("Clipped", new Vector2(100, 100), new Vector2(300, 300), viewport.transform);
        var off = UiFixture.Add<Image>(canvas.transform, "Decor", new Vector2(500, 500), new Vector2(50, 50));
        off.raycastTarget = false;

        Assert.Equal("Clipped", Raycast(100, 100)?.name);
        // Clipped covers 0 to 300 on both axes, so this point is inside it, yet outside the
        // viewport, which ends at 150.
        Assert.Null(Raycast(200, 200));
        Assert.Null(Raycast(500, 500));
    }

    [Fact]
    public void Quick_second_press_counts_two_clicks()
    {
        var a = Target("A", new Vector2(100, 100), new Vector2(100, 100));
        MoveTo(100, 100);
        // The second press comes 0.2 s after the first, at the same point.
        for (int i = 0; i < 2; i++)
        {
            VirtualInput.PressMouseButton(0);
            Frame();
            VirtualInput.ReleaseMouseButton(0);
            Frame();
        }
        Assert.Equal(2, a.lastClickCount);
    }

    [Fact]
    public void Listeners_are_copied_and_rebound_when_a_button_is_cloned()
    {
        var template = GameObject.CreateTemplate("Row");
        template.AddComponent<RectTransform>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The listener is bound to the template's counter; in the clone it must point at the
        // clone's own, or the template would count the clone's click.
        button.onClick.AddListener(counter.Count);

        var copy = EngineObject.Instantiate(template, canvas.transform);
        copy.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        Assert.Equal(0, counter.count);
    }

    /// <summary>
    /// Returns the topmost object at a point, or null when nothing is hit. Canvases are updated
    /// first because most callers ask right after building the tree, with no frame run in between.
    /// </summary>
    private static GameObject? Raycast(float x, float y)
    {
        Canvas.ForceUpdateCanvases();
        var es = EventSystem.current!;
        var results = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = new Vector2(x, y) }, results);
        return results.Count > 0 ? results[0].gameObject : null;
    }
}

/// <summary>
/// A listener target that lives on the cloned object itself, so that a clone gets its own counter.
/// </summary>
public sealed class ClickCounter : Behaviour
{
    public int count;

    public void Count() => count++;
}
