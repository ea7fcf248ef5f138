/*
 * Drives a TarvexStandaloneInputModule with simulated sticks, keys, mouse and touches, and checks
 * the move vector it reports and the events that reach the buttons. The constructor resets the
 * shared runtime, then builds a canvas and puts an event system and the module on one object.
 * Tests that need buttons call Row first, which selects the first button and empties UiProbe.Log.
 * They then set module fields and VirtualInput, run frames, and read log entries of the form
 * "B0:move Right". Input only takes effect when a frame runs, so each change is followed by at
 * least one frame before it is checked.
 */
using Velkin.Game.UI;
using static Velkin.Game.Tests.GameInput.InputFixture;
using EngineButton = Velkin.Engine.UI.Button;

namespace Velkin.Game.Tests.GameInput;

/// <summary>
/// Runtime, VirtualInput and UiProbe.Log are static, and xUnit does not run classes of one
/// collection in parallel, so tests that share this name cannot disturb each other's state.
/// </summary>
[Collection("Runtime")]
public sealed class StandaloneInputModuleTests
{
    private readonly Velkin.Engine.UI.Canvas canvas;
    private readonly EventSystem system;
    private readonly TarvexStandaloneInputModule module;

    public StandaloneInputModuleTests()
    {
        Reset();
        canvas = MakeCanvas();
        var go = new GameObject("EventSystem");
        system = go.AddComponent<EventSystem>();
        module = go.AddComponent<TarvexStandaloneInputModule>();
    }

    /// <summary>A row of buttons linked left to right, the first one selected.</summary>
    private EngineButton[] Row(int count)
    {
        // Buttons sit 110 apart from x = 60, so B1 is at 170; the touch and mouse tests aim at
        // these positions.
        var row = Enumerable.Range(0, count).Select(i => MakeButton(canvas, $"B{i}", 60 + i * 110, 600)).ToArray();
        Gamepad.LinkButtonsHorizontally(row);
        system.firstSelectedGameObject = row[0].gameObject;
        // The first move waits for the repeat interval to pass since time 0.
        Runtime.Frame(0.2f);
        Assert.Same(row[0].gameObject, system.currentSelectedGameObject);
        // Drops what the initial selection logged, so a test counts only the events it causes.
        UiProbe.Log.Clear();
        return row;
    }

    private void StickAndPad()
    {
        module.horizontalAxis = "X axis";
        module.verticalAxis = "Y axis";
        module.horizontalAxis2 = "5th axis";
        module.verticalAxis2 = "6th axis";
    }

    /// <summary>
    /// In the first row 0.2 + 0.2 would pass a dead zone applied to the sum, yet 0 is expected, so
    /// each value is cut off by itself. In the second row both values count and cancel out.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0f)]
    [InlineData(0.3f, -0.3f, 0f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(-0.26f, 0.1f, -1f)]
    [InlineData(0.1f, -0.9f, -1f)]
    public void The_dead_zone_applies_to_each_pair_before_the_sum_is_reduced_to_its_sign(float stick, float pad, float expected)
    {
        StickAndPad();
        // Axis indexes count from zero here: 0 feeds "X axis" and 4 feeds "5th axis".
        VirtualInput.SetJoystickAxis(1, 0, stick);
        VirtualInput.SetJoystickAxis(1, 4, pad);
        Frames(1);
        Assert.Equal(new Vector2(expected, 0f), module.GetRawMoveVector());
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay_then_at_the_rate_and_a_turn_waits_only_for_the_rate()
    {
        Row(16);
        StickAndPad();
        const float frame = 0.02f;
        var moves = new List<float>();
        void Run(float seconds)
        {
            // The small tolerance stops rounding in the running sum of t from adding a frame: 0.7
            // s is meant to give 35 frames.
            for (float t = 0f; t < seconds - 1e-4f; t += frame)
            {
                int before = UiProbe.Log.Count(e => e.Contains("move"));
                Runtime.Frame(frame);
                if (UiProbe.Log.Count(e => e.Contains("move")) > before) moves.Add(Time.unscaledTime);
            }
        }

        VirtualInput.SetJoystickAxis(1, 0, 1f);
        Run(0.7f);
        float start = moves[0];
        // A move can only happen on a frame, so it may come up to one frame late; the extra 0.001
        // absorbs float rounding.
        Assert.InRange(moves[1] - start, 0.5f, 0.5f + frame + 1e-3f);
        Assert.InRange(moves[2] - moves[1], 0.1f, 0.1f + frame + 1e-3f);

        // Released after the third move; pushed the other way 0.04 s later, it moves once 0.1 s have passed.
        Assert.Equal(3, moves.Count);
        VirtualInput.SetJoystickAxis(1, 0, 0f);
        Run(0.04f);
        VirtualInput.SetJoystickAxis(1, 0, -1f);
        Run(0.2f);
        Assert.Equal("move Left", UiProbe.Log.Last(e => e.Contains("move")).Split(':')[1]);
        // The upper bound of about 0.12 s also rules out the 0.5 s delay for the turn.
        Assert.InRange(moves[3] - moves[2], 0.1f, 0.1f + frame + 1e-3f);
    }

    [Fact]
    public void A_navigation_pad_moves_once_per_press_and_down_beats_up()
    {
        Row(3);
        module.horizontalAxis = module.verticalAxis = null;
        module.navigationPad = Gamepad.keyMappingsAndroidRemote;
        VirtualInput.PressKey(KeyCode.RightArrow);
        Frames(60);
        // The key stays down for 60 frames; a repeat would add an entry such as "B1:move Right".
        Assert.Equal(new[] { "B0:move Right" }, UiProbe.Log.Where(e => e.Contains("move")));
        VirtualInput.ReleaseKey(KeyCode.RightArrow);
        Frames(1);

        Assert.Equal(new Vector2(0f, 0f), module.GetRawMoveVector());
        VirtualInput.PressKey(KeyCode.UpArrow);
        VirtualInput.PressKey(KeyCode.DownArrow);
        Frames(1);
        // Opposite keys do not cancel out to 0 as the two sticks do.
        Assert.Equal(new Vector2(0f, -1f), module.GetRawMoveVector());
    }

    /// <summary>
    /// In the last row the submit key is None, so not even Return submits.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.JoystickButton0, KeyCode.JoystickButton0, true)]
    [InlineData(KeyCode.JoystickButton0, KeyCode.Return, false)]
    [InlineData(KeyCode.None, KeyCode.Return, false)]
    public void Without_a_submit_name_only_the_submit_key_submits(KeyCode submitKey, KeyCode pressed, bool submits)
    {
        Row(2);
        module.submitButton = null;
        module.submitButtonKC = submitKey;
        Tap(pressed);
        Assert.Equal(submits, UiProbe.Log.Contains("B0:submit"));
    }

    [Fact]
    public void A_lifted_touch_clicks_and_leaves_nothing_selected()
    {
        var row = Row(2);
        var on = new Vector2(170, 600);
        for (int i = 0; i < 2; i++)
        {
            VirtualInput.TouchDown(3, on);
            Runtime.Frame(0.05f);
            VirtualInput.TouchUp(3);
            Runtime.Frame(0.05f);
        }
        Assert.Equal(2, UiProbe.Log.Count(e => e == "B1:click"));
        // A finger's record is dropped at its release, so each tap starts a new click count.
        Assert.Equal(1, row[1].GetComponent<UiProbe>()!.lastClickCount);
        // Row had selected B0, so null shows that the touches cleared an existing selection.
        Assert.Null(system.currentSelectedGameObject);
    }

    [Fact]
    public void With_the_mouse_disabled_nothing_hovers_and_enabling_brings_it_back()
    {
        var row = Row(1);
        module.DisableMouse();
        VirtualInput.MoveMouse(new Vector2(60, 600));
        Frames(2);
        Assert.False(system.IsPointerOverGameObject());
        module.EnableMouse();
        // The mouse does not move again after it is enabled, so the hover must come from the
        // position set while it was disabled.
        Frames(1);
        Assert.True(system.IsPointerOverGameObject());
        Assert.Same(row[0].gameObject, module.GetFocusedObject());
    }
}
