/*
 * Drives the Input class from scripted events and checks what game code reads frame by frame.
 * VirtualInput queues key, mouse, touch and pad changes; Step runs frames, each of which polls the
 * queue, and the Input getters then report the state of the latest poll. An assertion therefore
 * nearly always needs a Step after the scripted event. Input and the runtime are static, so the
 * class joins the Runtime collection and resets the runtime before each test.
 */
namespace Velkin.Engine.Tests.Inputs;

[Collection("Runtime")]
public sealed class InputTests
{
    /// <summary>
    /// A tenth of a second per frame keeps the sums short: an axis that ramps at 3 units a second
    /// moves 0.3 a frame.
    /// </summary>
    private const float Frame = 0.1f;

    public InputTests()
    {
        // Exceptions thrown inside behaviours are to reach the test, so the flag is set after the
        // reset, which could otherwise clear it.
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private static void Step(int frames = 1) => Runtime.RunFrames(frames, Frame);

    [Fact]
    public void A_scripted_key_shows_at_the_next_poll_with_one_frame_down_and_up_edges()
    {
        VirtualInput.PressKey(KeyCode.Escape);
        // Nothing changes until a frame polls the queue.
        Assert.False(Input.GetKey(KeyCode.Escape));

        Step();
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.anyKeyDown);

        // A second frame with no new event keeps the key held but ends its down edge.
        Step();
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.anyKey);
        Assert.False(Input.anyKeyDown);

        VirtualInput.ReleaseKey(KeyCode.Escape);
        Step();
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));

        // The up edge also lasts a single frame.
        Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.anyKey);
    }

    /// <summary>Transitions queued between two frames, and what the frames after them read, one a frame per key.</summary>
    public static TheoryData<bool, bool[], bool[]> queuedTransitions => new()
    {
        // Held before?, presses and releases in order between two frames, then the key as each next frame reads it.
        { false, new[] { true, false }, new[] { true, false, false } },
        { true, new[] { false, true }, new[] { false, true, true } },
        { false, new[] { true, false, true, false }, new[] { true, false, true, false } },
        { false, new[] { true }, new[] { true, true } },
    };

    [Theory]
    [MemberData(nameof(queuedTransitions))]
    public void Presses_and_releases_between_two_frames_are_each_read_by_a_frame_of_their_own(bool heldBefore, bool[] transitions, bool[] frames)
    {
        // The key is taken down in an earlier frame, so that the queued transitions start from a
        // settled held state.
        if (heldBefore)
        {
            VirtualInput.PressKey(KeyCode.Space);
            Step();
        }
        // No frame runs inside this loop; all the transitions pile up in one gap.
        foreach (bool down in transitions)
        {
            if (down) VirtualInput.PressKey(KeyCode.Space);
            else VirtualInput.ReleaseKey(KeyCode.Space);
        }
        // Edges are derived from the previous reading. For a held key with release then press
        // queued, the frames read up, down, down: an up edge, a down edge, then no edge.
        bool before = heldBefore;
        foreach (bool expected in frames)
        {
            Step();
            Assert.Equal(expected, Input.GetKey(KeyCode.Space));
            Assert.Equal(expected && !before, Input.GetKeyDown(KeyCode.Space));
            Assert.Equal(!expected && before, Input.GetKeyUp(KeyCode.Space));
            before = expected;
        }
    }

    /// <summary>
    /// Keys typed within one gap reach the frames in the order they were typed: each frame takes them up to the first
    /// of a key it has taken, so Left then Enter move in one frame and press in the next, and a key held down with
    /// another keeps company with it.
    /// </summary>
    [Fact]
    public void Keys_typed_between_two_frames_reach_the_frames_in_their_order()
    {
        // Left tapped, then Enter tapped: each press in a frame of its own, Enter's after Left's.
        VirtualInput.PressKey(KeyCode.LeftArrow);
        VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        VirtualInput.PressKey(KeyCode.Return);
        VirtualInput.ReleaseKey(KeyCode.Return);
        var read = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // A capital marks the down edge, a small letter a key held without an edge, and a dash
            // a key that is up.
            Step();
            read.Add($"{(Input.GetKeyDown(KeyCode.LeftArrow) ? "L" : Input.GetKey(KeyCode.LeftArrow) ? "l" : "-")}{(Input.GetKeyDown(KeyCode.Return) ? "R" : Input.GetKey(KeyCode.Return) ? "r" : "-")}");
        }
        // Frame one stops at Left's release, since it has already taken Left's press. Frame two
        // takes that release and Enter's press, and frame three Enter's release.
        Assert.Equal(["L-", "-R", "--", "--"], read);

        // Two keys pressed together, then both let go: down together, up together.
        VirtualInput.PressKey(KeyCode.A);
        VirtualInput.PressKey(KeyCode.B);
        VirtualInput.ReleaseKey(KeyCode.A);
        VirtualInput.ReleaseKey(KeyCode.B);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKeyDown(KeyCode.B));
        Step();
        Assert.True(Input.GetKeyUp(KeyCode.A) && Input.GetKeyUp(KeyCode.B));
    }

    [Fact]
    public void A_click_between_two_frames_is_a_touch_that_begins_in_one_frame_and_ends_in_the_next()
    {
        // The first frame takes the move and the press, then stops at the release of the same
        // button, which leaves A waiting behind it.
        VirtualInput.MoveMouse(new Vector2(30, 40));
        VirtualInput.PressMouseButton(0);
        VirtualInput.ReleaseMouseButton(0);
        // A key pressed after the click in the same gap keeps its place after it: it goes down with the release.
        VirtualInput.PressKey(KeyCode.A);
        Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal((1, TouchPhase.Began), (Input.touchCount, Input.GetTouch(0).phase));
        Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyDown(KeyCode.A));
        // An ended touch is still counted in its last frame and keeps the position where it was
        // let go.
        Assert.Equal((1, TouchPhase.Ended, new Vector2(30, 40)), (Input.touchCount, Input.GetTouch(0).phase, Input.GetTouch(0).position));
    }

    [Fact]
    public void Generic_joystick_codes_answer_for_any_pad_and_numbered_ones_for_their_own()
    {
        // A generic code is pressed as the first pad's button, so it reads true for pad 1 and
        // false for pad 2.
        VirtualInput.PressKey(KeyCode.JoystickButton0);
        VirtualInput.PressKey(KeyCode.Joystick2Button3);
        Step();

        Assert.True(Input.GetKey(KeyCode.JoystickButton0));
        Assert.True(Input.GetKey(KeyCode.Joystick1Button0));
        Assert.False(Input.GetKey(KeyCode.Joystick2Button0));
        // Pad 2's button 3 answers the generic code too, but not pad 1's numbered code.
        Assert.True(Input.GetKeyDown(KeyCode.JoystickButton3));
        Assert.False(Input.GetKey(KeyCode.Joystick1Button3));
        // Named buttons read pad buttons as well: 0 and 3 between them hold Submit and Jump, and
        // neither belongs to Cancel.
        Assert.True(Input.GetButtonDown("Submit"));
        Assert.True(Input.GetButton("Jump"));
        Assert.False(Input.GetButton("Cancel"));
    }

    [Fact]
    public void Key_axes_ramp_snap_on_reversal_and_fall_back_while_raw_jumps()
    {
        VirtualInput.PressKey(KeyCode.RightArrow);
        Step();
        // One frame of ramp is 3 × 0.1 = 0.3, while the raw axis jumps straight to 1.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetButtonDown("Horizontal"));

        Step(2);
        Assert.Equal(0.9f, Input.GetAxis("Horizontal"), 4);
        // A fourth step would reach 1.2, so the value is clamped to exactly 1.
        Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        // Both events fall in one gap but concern different keys, so a single frame takes both.
        VirtualInput.ReleaseKey(KeyCode.RightArrow);
        VirtualInput.PressKey(KeyCode.A);
        Step();
        // The reversal drops the old value to 0 before ramping: 0 - 0.3 = -0.3. Without the snap
        // it would be 1 - 0.3 = 0.7.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);

        // With no key held the axis falls back towards 0 and stops there, not overshooting to the
        // other side.
        VirtualInput.ReleaseKey(KeyCode.A);
        Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

        VirtualInput.PressKey(KeyCode.UpArrow);
        Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Stick_axes_read_straight_through_and_the_named_pair_reads_up_positive_outside_its_dead_zone()
    {
        // Pads are numbered from 1 and axes from 0, so axis 5 is read as "6th axis".
        VirtualInput.SetJoystickAxis(1, 0, -0.5f);
        VirtualInput.SetJoystickAxis(2, 1, -0.8f);
        VirtualInput.SetJoystickAxis(1, 5, 1f);
        Step();

        Assert.Equal(-0.5f, Input.GetAxis("X axis"));
        // Set on pad 2 and read without naming a pad: the axis answers for any of them.
        Assert.Equal(-0.8f, Input.GetAxis("Y axis"));
        Assert.Equal(1f, Input.GetAxis("6th axis"));
        Assert.Equal(0f, Input.GetAxis("10th axis"));
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
        // The stick's own Y axis is negative when pushed up, so Vertical flips its sign.
        Assert.Equal(0.8f, Input.GetAxis("Vertical"), 5);

        VirtualInput.SetJoystickAxis(1, 0, 0.15f);
        Step();
        Assert.Equal(0.15f, Input.GetAxis("X axis"));
        // 0.15 lies inside Horizontal's dead zone and reads as 0, though the plain axis still
        // reports it.
        Assert.Equal(0f, Input.GetAxis("Horizontal"));

        // The stronger of keys and stick wins.
        VirtualInput.PressKey(KeyCode.LeftArrow);
        VirtualInput.SetJoystickAxis(1, 0, 0.5f);
        Step();
        // After one frame the key has ramped only to -0.3, so the stick's 0.5 is larger in size.
        // Raw, the key counts as -1 at once and beats it.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Mouse_position_is_y_up_and_its_axes_report_the_frame_movement()
    {
        // Gives the next frame a known starting point, so its movement is (30, -10) rather than a
        // jump from wherever the pointer was.
        VirtualInput.MoveMouse(new Vector2(100, 50));
        Step();
        VirtualInput.MoveMouse(new Vector2(130, 40));
        VirtualInput.Scroll(new Vector2(0, 2));
        VirtualInput.PressMouseButton(1);
        Step();

        Assert.Equal(new Vector3(130, 40, 0), Input.mousePosition);
        // Mouse axes scale the movement by 0.1: 30 gives 3 and -10 gives -1. The wheel is scaled
        // alike, 2 giving 0.2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetButton("Fire2"));

        // Movement and scroll belong to one frame and fall to zero without new events, while the
        // button stays held.
        Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.True(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void The_left_mouse_button_is_touch_0_through_every_phase()
    {
        VirtualInput.MoveMouse(new Vector2(10, 20));
        VirtualInput.PressMouseButton(0);
        Step();
        var t = Input.GetTouch(0);
        Assert.Equal((1, 0, TouchPhase.Began, new Vector2(10, 20)), (Input.touchCount, t.fingerId, t.phase, t.position));

        // A frame without movement makes the held touch stationary.
        Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        VirtualInput.MoveMouse(new Vector2(15, 20));
        Step();
        t = Input.GetTouch(0);
        // The delta is measured from the previous frame's position: 15 - 10 = 5 across.
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (t.phase, t.deltaPosition));

        VirtualInput.ReleaseMouseButton(0);
        Step();
        t = Input.GetTouch(0);
        Assert.Equal((1, TouchPhase.Ended, new Vector2(15, 20)), (Input.touchCount, t.phase, t.position));

        // The touch leaves the list a frame after it ended, and asking for it by index then
        // throws.
        Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Scripted_fingers_are_listed_by_id_and_the_mouse_stays_out_when_it_is_not_a_touch()
    {
        // Otherwise the pressed left button would join the list as a touch of its own.
        Input.mouseAsTouch = false;
        VirtualInput.PressMouseButton(0);
        // Put down in the order 3, 1, to show that the list is sorted by finger id and not by
        // arrival.
        VirtualInput.TouchDown(3, new Vector2(1, 1));
        VirtualInput.TouchDown(1, new Vector2(2, 2));
        Step();
        Assert.Equal(new[] { 1, 3 }, Input.touches.Select(t => t.fingerId));
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Began, t.phase));

        VirtualInput.TouchUp(1);
        Step();
        // A lifted finger is listed after those still down, so here 3 comes before 1.
        Assert.Equal(new[] { (3, TouchPhase.Stationary), (1, TouchPhase.Ended) }, Input.touches.Select(t => (t.fingerId, t.phase)));
    }

    [Fact]
    public void Devices_report_names_acceleration_and_typed_text_and_a_reset_clears_the_script()
    {
        Step();
        Assert.Empty(Input.GetJoystickNames());
        Assert.Equal(Vector3.Zero, Input.acceleration);

        // An empty name keeps its place, so that "Pad Two" stays the second pad.
        VirtualInput.SetJoystickNames("", "Pad Two");
        VirtualInput.Type("ab");
        VirtualInput.PressKey(KeyCode.Space);
        Step();
        Assert.Equal(new[] { "", "Pad Two" }, Input.GetJoystickNames());
        Assert.Equal("ab", Input.inputString);
        // Typed text is given out for one frame, then the string is empty again.
        Step();
        Assert.Equal("", Input.inputString);

        // The reset must drop the held key and the pad names, or one test's script would leak into
        // the next.
        Runtime.Reset();
        Step();
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Empty(Input.GetJoystickNames());
    }

    [Fact]
    public void A_forced_axis_holds_its_value_until_cleared()
    {
        VirtualInput.SetAxis("Horizontal", 0.4f);
        Step();
        Assert.Equal(0.4f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.4f, Input.GetAxisRaw("Horizontal"));
        // Clearing takes effect at once: the next read gives 0 with no frame in between.
        VirtualInput.ClearAxis("Horizontal");
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Misuse_names_the_member()
    {
        // The message must name the member that was called, so that the caller can find the
        // misuse. Unknown axis and button names throw ArgumentException, and numbers outside their
        // range ArgumentOutOfRangeException.
        Assert.Contains("Input.GetAxis", Assert.Throws<ArgumentException>(() => Input.GetAxis("Steer")).Message);
        Assert.Contains("Input.GetButtonDown", Assert.Throws<ArgumentException>(() => Input.GetButtonDown("Fire9")).Message);
        Assert.Contains("Input.GetKey", Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetKey((KeyCode)600)).Message);
        Assert.Contains("Input.GetMouseButton", Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(9)).Message);
        // Pad 0 is refused because pads count from 1.
        Assert.Contains("VirtualInput.SetJoystickAxis", Assert.Throws<ArgumentOutOfRangeException>(() => VirtualInput.SetJoystickAxis(0, 0, 1f)).Message);
        Assert.Contains("VirtualInput.SetAxis", Assert.Throws<ArgumentException>(() => VirtualInput.SetAxis("Steer", 1f)).Message);
        // 314 lies between valid codes such as F1 (282) and Print (316), so an upper bound alone
        // would not reject it.
        Assert.Throws<ArgumentOutOfRangeException>(() => VirtualInput.PressKey((KeyCode)314));
    }

    /// <summary>
    /// Stands in for game code: it moves by the raw axis over time and counts Escape by its down
    /// edge, so a long hold counts once.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public int escapes;
        public float x;

        protected internal override void Update()
        {
            x += Input.GetAxisRaw("Horizontal") * Time.deltaTime;
            if (Input.GetKeyDown(KeyCode.Escape)) escapes++;
        }
    }

    [Fact]
    public void A_headless_run_follows_the_scripted_input()
    {
        var driver = new GameObject("driver").AddComponent<Driver>();

        VirtualInput.PressKey(KeyCode.D);
        // Five frames of 0.1 s at raw value 1 add up to x = 0.5.
        Step(5);
        VirtualInput.ReleaseKey(KeyCode.D);
        VirtualInput.PressKey(KeyCode.Escape);
        Step(3);
        VirtualInput.ReleaseKey(KeyCode.Escape);
        // Gives the release a frame of its own. Queued together with the next press, it would use
        // up the one frame that follows, and the second Escape would not be counted.
        Step();
        VirtualInput.PressKey(KeyCode.Escape);
        Step();

        Assert.Equal(0.5f, driver.x, 4);
        Assert.Equal(2, driver.escapes);
    }
}
