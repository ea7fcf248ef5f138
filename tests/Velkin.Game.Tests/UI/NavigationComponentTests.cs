/*
 * Drives tabs, scrolling lists, dimmed buttons and drag pivots through Runtime.Frame and checks
 * the values they reach. xUnit builds a new instance of the class for each test, so the
 * constructor gives every test freshly reset input. Each test then builds its own small object
 * tree, changes a selection, button state or input value, steps frames and reads the component or
 * graphic back. Several trees are assembled while inactive, so that fields are filled in before
 * the component under test is enabled.
 */
using Velkin.Game.Tests.GameInput;
using Velkin.Game.UI;
using EngineButton = Velkin.Engine.UI.Button;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class NavigationComponentTests
{
    public NavigationComponentTests() => InputFixture.Reset();

    private static EventSystem MakeEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    private static RectTransform RectChild(string name, Transform parent)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        return rect;
    }

    [Fact]
    public void Selected_tab_eases_to_its_highlight_about_eighty_percent_in_ten_steps()
    {
        var system = MakeEventSystem();
        var go = new GameObject("Tab");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.color = Color.black;
        go.SetActive(false);
        var tab = go.AddComponent<SelectionCategoryContainer>();
        tab.BGColor = Color.black;
        tab.BGHighlightedColor = Color.white;
        go.SetActive(true);
        system.SetSelectedGameObject(go);

        int steps = 0;
        // Fixed steps are counted instead of frames, because a frame need not run exactly one
        // step. The loop ends at ten or more, and the assertion after it rules out an overshoot.
        while (steps < 10)
        {
            Runtime.Frame(Time.fixedDeltaTime);
            steps += Runtime.lastFixedSteps;
        }
        Assert.Equal(10, steps);
        // Each step closes 15% of the remaining gap, so ten steps leave 0.85^10, about 0.197, and
        // red stands at about 0.803.
        Assert.Equal(1f - MathF.Pow(0.85f, 10f), image.color.r, 4);
        Assert.InRange(image.color.r, 0.80f, 0.81f);

        // With nothing selected the tab eases back to black. At the same rate about 27 steps bring
        // 0.80 below 0.01, so 200 frames leave ample room.
        system.SetSelectedGameObject(null);
        Runtime.RunFrames(200, Time.fixedDeltaTime);
        Assert.True(image.color.r < 0.01f);
    }

    /// <summary>A 300-high view over a 1000-high list of ten 100-high items, scrolled to the top.</summary>
    private static (ScrollRect scroll, RectTransform[] items, EventSystem system) MakeList(float contentHeight = 1000f)
    {
        var canvas = InputFixture.MakeCanvas();
        var view = RectChild("List", canvas.transform);
        view.sizeDelta = new Vector2(200f, 300f);
        var content = RectChild("Content", view);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, contentHeight);
        var items = new RectTransform[10];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = RectChild("Item" + i, content);
            items[i].anchorMin = items[i].anchorMax = new Vector2(0.5f, 1f);
            items[i].sizeDelta = new Vector2(200f, 100f);
            // Item i covers 100i to 100i + 100 below the top of the content; item 5, for instance,
            // covers 500 to 600.
            items[i].anchoredPosition = new Vector2(0f, -50f - 100f * i);
        }
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        view.gameObject.AddComponent<ScrollToSelected>();
        view.gameObject.SetActive(true);
        scroll.verticalNormalizedPosition = 1f;
        return (scroll, items, MakeEventSystem());
    }

    /// <summary>
    /// The 300-high view over 1000 of content has 700 of travel. Items 1 and 2 already lie within
    /// the top 300, so nothing moves. Item 5 ends at 600, so the view scrolls down by 300 and lands
    /// on 1 - 300/700 = 400/700. Item 9 ends at 1000 and needs all 700, which is 0.
    /// </summary>
    [Theory]
    // item selected → normalised position after one frame long enough to finish the easing (0 = bottom)
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(5, 400f / 700f)]
    [InlineData(9, 0f)]
    public void Scroll_to_selected_brings_the_item_just_inside_the_view(int item, float expected)
    {
        var (scroll, items, system) = MakeList();
        system.SetSelectedGameObject(items[item].gameObject);
        Runtime.Frame(0.1f);
        Assert.Equal(expected, scroll.verticalNormalizedPosition, 3);

        // More frames with the same selection must not move the list past the place it reached.
        Runtime.RunFrames(5, 0.1f);
        Assert.Equal(expected, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_to_selected_eases_by_the_frame_fraction()
    {
        var (scroll, items, system) = MakeList();
        system.SetSelectedGameObject(items[5].gameObject);
        Runtime.Frame(0.05f);
        // A frame of 0.05 s covers half of the way that 0.1 s covers in full: from 1 towards
        // 0.571, giving about 0.786.
        Assert.Equal(1f + (400f / 700f - 1f) * 0.5f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_list_that_fits_its_view_is_left_alone()
    {
        // Content as high as the view leaves zero travel, and dividing by that would give NaN. NaN
        // is checked separately because the equality check would accept two NaN values as equal.
        var (scroll, items, system) = MakeList(contentHeight: 300f);
        float before = scroll.verticalNormalizedPosition;
        system.SetSelectedGameObject(items[9].gameObject);
        Runtime.RunFrames(3, 0.1f);
        Assert.False(float.IsNaN(scroll.verticalNormalizedPosition));
        Assert.Equal(before, scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void Dimmed_button_images_return_to_their_exact_start_colours()
    {
        var go = new GameObject("Button");
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<EngineButton>();
        var icon = RectChild("Icon", go.transform).gameObject.AddComponent<Image>();
        icon.color = new Color(0.5f, 1f, 0.25f, 0.5f);
        go.SetActive(false);
        var dim = go.AddComponent<DimButtonHierarchy>();
        dim.images = new Graphic?[] { icon };
        go.SetActive(true);

        button.interactable = false;
        Runtime.Frame(1f / 60f);
        // Each colour channel is multiplied by 0.4 and alpha is set to 1. The old alpha of 0.5
        // cannot be worked out from the dimmed colour, so the start colour has to be remembered
        // for the way back.
        Assert.Equal(new Color(0.2f, 0.4f, 0.1f, 1f), icon.color);
        button.interactable = true;
        Runtime.Frame(1f / 60f);
        Assert.Equal(new Color(0.5f, 1f, 0.25f, 0.5f), icon.color);
    }

    [Fact]
    public void Tilt_stays_within_its_limits_either_way()
    {
        var go = new GameObject("Pivot");
        go.SetActive(false);
        var pivot = go.AddComponent<VerticalPivot>();
        pivot.rotationSpeed = 5f;
        go.SetActive(true);

        VirtualInput.PressMouseButton(0);
        // The second pass starts from -30, so it has to cross the whole range to reach the other
        // limit.
        foreach (float mouseY in new[] { -4f, 4f })
        {
            VirtualInput.SetAxis("Mouse Y", mouseY);
            float extreme = 0f;
            for (int i = 0; i < 40; i++)
            {
                Runtime.Frame(1f / 60f);
                Assert.InRange(pivot.tilt, -30f, 30f);
                extreme = pivot.tilt;
            }
            Assert.Equal(mouseY > 0f ? 30f : -30f, extreme);
        }
        // The loop ends at a tilt of 30, which must appear as a turn about the negative x axis.
        // The dot product is the cosine of half the angle between the two rotations, so 0.9999
        // allows about 1.6 degrees.
        var expected = Quaternion.AngleAxis(30f, new Vector3(-1f, 0f, 0f));
        Assert.True(Quaternion.Dot(expected, go.transform.localRotation) > 0.9999f);
    }

    [Fact]
    public void Turntable_drag_starts_on_the_fourth_held_frame()
    {
        var go = new GameObject("Pivot");
        var pivot = go.AddComponent<HorizontalPivot>();
        VirtualInput.SetAxis("Mouse X", 2f);
        VirtualInput.PressMouseButton(0);
        var speeds = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Runtime.Frame(1f / 60f);
            speeds.Add(pivot.currentSpeed);
        }
        // The axis reads 2 from the first frame on, so the three zeros come from the hold delay
        // and not from a still mouse.
        Assert.Equal(new[] { 0f, 0f, 0f, 2f, 2f }, speeds);
    }
}
