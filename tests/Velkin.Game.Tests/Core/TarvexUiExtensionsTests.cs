/*
 * Exercises the extension methods that fill UI elements with content, show or hide them by it,
 * centre a scroll view and project world points onto a canvas. Each test starts from a reset
 * runtime and builds its elements through one helper that puts a component on a new game object.
 * The shared collection name keeps these tests from running in parallel with others of that
 * collection, which reset the same static state.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class TarvexUiExtensionsTests
{
    public TarvexUiExtensionsTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// Adds nothing to Button, so its runtime type is the one difference Set can react to.
    /// </summary>
    private sealed class FancyButton : Button
    {
    }

    private static T Element<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void Buttons_and_toggles_gain_listeners_beside_the_earlier_ones()
    {
        var button = Element<Button>();
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("earlier"));
        button.Set(() => calls.Add("added"));
        button.onClick.Invoke();
        Assert.Equal(["earlier", "added"], calls);

        var toggle = Element<Toggle>();
        bool? seen = null;
        // The cast to object hides the delegate's type from the compiler, so the handler has to be
        // recognised at run time.
        toggle.Set((object)(Action<bool>)(on => seen = on));
        // Flipping the value guarantees a change whatever the toggle started with; assigning a
        // fixed one might change nothing and raise no event.
        toggle.isOn = !toggle.isOn;
        Assert.Equal(toggle.isOn, seen);
    }

    [Fact]
    public void Fill_goes_by_the_exact_type_and_clears_on_content_of_the_wrong_kind()
    {
        var fancy = Element<FancyButton>();
        bool clicked = false;
        ((UIBehaviour)fancy).Set((Action)(() => clicked = true));
        // The subclass is not matched as a Button, so no listener was added and the click reaches
        // nothing.
        fancy.onClick.Invoke();
        Assert.False(clicked);

        var image = Element<Image>();
        image.sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        image.Set("not a sprite");
        Assert.Null(image.sprite);

        var sdf = Element<Velkin.Game.UI.SdfImage>();
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        sdf.Set(sprite);
        Assert.Same(sprite, sdf.sprite);

        var text = Element<Text>();
        text.Set("hello");
        Assert.Equal("hello", text.text);
        // A number is not converted to "42"; content that is no string clears the text.
        text.Set(42);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void Active_content_shows_the_graphic_only_with_content()
    {
        var text = Element<Text>();
        text.text = "kept";
        // Null hides the object but leaves its string alone, unlike Set, which clears on
        // unsuitable content.
        text.SetActiveContent(null);
        Assert.False(text.gameObject.activeSelf);
        Assert.Equal("kept", text.text);

        text.SetActiveContent("new");
        Assert.True(text.gameObject.activeSelf);
        Assert.Equal("new", text.text);
    }

    [Fact]
    public void Centering_acts_only_for_the_scroll_view_the_element_sits_in()
    {
        var view = Element<ScrollRect>();
        var content = new GameObject("content", typeof(RectTransform)).GetComponent<RectTransform>()!;
        content.SetParent(view.transform, false);
        view.content = content;
        var other = Element<ScrollRect>();
        var stranger = new GameObject("elsewhere", other.transform).transform;
        // Far from the view, so treating this element as part of it would show up as a move of the
        // content.
        stranger.position = new Vector3(300, 300, 0);
        Vector3 before = content.localPosition;

        view.CenterOnElement(stranger);
        Assert.Equal(before, content.localPosition);
    }

    [Fact]
    public void A_world_point_ahead_of_the_camera_lands_in_the_canvas_by_its_pivot()
    {
        var camera = Element<Camera>();
        var canvas = new GameObject("canvas", typeof(RectTransform)).GetComponent<RectTransform>()!;
        canvas.sizeDelta = new Vector2(800, 600);
        canvas.pivot = new Vector2(0.5f, 0.5f);
        // A point straight ahead lies on the camera's axis and projects to the middle of the
        // canvas. That is (0, 0) with the pivot at (0.5, 0.5), and (400, 300), half of 800 by 600,
        // once the pivot is zero.
        Vector3 ahead = camera.transform.position + camera.transform.forward * 10f;
        Vector3 centred = canvas.WorldToCanvasPosition(camera, ahead);
        Assert.True(Vector3.Distance(Vector3.Zero, centred) < 1e-3f, centred.ToString());

        canvas.pivot = Vector2.Zero;
        Vector3 corner = canvas.WorldToCanvasPosition(camera, ahead);
        Assert.True(Vector3.Distance(new Vector3(400, 300, 0), corner) < 1e-2f, corner.ToString());
    }
}
