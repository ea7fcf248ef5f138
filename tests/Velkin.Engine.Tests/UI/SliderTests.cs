/*
 * Checks how a slider limits, rounds and reports its value, and how a pointer sets it. The
 * constructor builds a 400-pixel bar with a fill and a handle, each inside a stretched area, and
 * gives the slider a range of 0 to 100. A listener collects reported values in changes. The tests
 * then set the value directly or press and drag with the virtual mouse, one frame per step.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class SliderTests
{
    private readonly Slider slider;
    private readonly RectTransform fill;
    private readonly RectTransform handle;
    private readonly List<float> changes = new();

    public SliderTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
        VirtualInput.SetMousePresent(true);
        var canvas = UiFixture.MakeCanvas();
        UiFixture.MakeEventSystem();
        // A 400-pixel bar from x 100 to 500 at y 80..120.
        var bar = UiFixture.Rect(canvas.transform, "Slider", Vector2.Zero, Vector2.Zero, new Vector2(300, 100), new Vector2(400, 40));
        bar.gameObject.AddComponent<Image>();
        fill = UiFixture.Rect(UiFixture.Rect(bar, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The horizontal anchors coincide, so the handle keeps its width of 20 while the slider
        // moves it by its anchors.
        handle = UiFixture.Rect(UiFixture.Rect(bar, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Handle", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(20, 0));
        slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.maxValue = 100f;
        // Attached after the range is set, so setup does not add entries to the list.
        slider.onValueChanged.AddListener(changes.Add);
        Runtime.Frame(0.02f);
    }

    [Theory]
    [InlineData(false, 12.7f, 12.7f)]
    [InlineData(true, 12.7f, 13f)]
    [InlineData(false, -5f, 0f)]
    [InlineData(false, 250f, 100f)]
    [InlineData(false, float.NaN, 0f)]
    public void A_value_is_held_in_the_range_and_rounded_when_whole(bool whole, float set, float want)
    {
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(want, slider.value, 3);
        // The value shows as a fraction of the range: 12.7 puts the fill's right anchor and the
        // handle at 0.127. NaN ends at the lower limit, so the anchors stay finite.
        Assert.Equal(want / 100f, fill.anchorMax.X, 3);
        Assert.Equal(want / 100f, handle.anchorMin.X, 3);
    }

    [Fact]
    public void Only_a_real_change_is_told_and_setting_without_notice_tells_nobody()
    {
        slider.value = 40f;
        slider.value = 40f;
        slider.SetValueWithoutNotify(70f);
        // The repeated 40 adds no entry, and 70 is stored without one.
        Assert.Equal([40f], changes);
        Assert.Equal(70f, slider.value);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_bar_sets_the_value_under_the_pointer()
    {
        VirtualInput.MoveMouse(new Vector2(200, 100));
        Runtime.Frame(0.02f);
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(0.02f);
        // The pointer is 100 pixels into the 400-pixel bar, so the value is 25.
        Assert.Equal(25f, slider.value, 1);
        VirtualInput.MoveMouse(new Vector2(450, 105));
        Runtime.Frame(0.02f);
        VirtualInput.ReleaseMouseButton(0);
        Runtime.Frame(0.02f);
        // 350 of 400 pixels gives 87.5, and the 5-pixel vertical drift has no effect.
        Assert.Equal(87.5f, slider.value, 1);
    }
}
