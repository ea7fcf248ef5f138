/*
 * Checks how InputManager turns touches, sticks, keys and acceleration into the static values
 * steeringInputValue and tiltInput. The constructor resets the runtime, builds the app and a run
 * with its manager and vehicle, and runs one frame; each test then sets input or run state,
 * advances frames and reads the values. A touch ramps the steering by 2 * Step per frame and wins
 * over the stick, while sticks and keys set it outright. A crash zeroes the steering and fills the
 * tilt instead, photo mode zeroes both, and a ghost vehicle leaves both as they were.
 */
using Velkin.Game.UI;
using static Velkin.Game.Tests.GameInput.InputFixture;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.GameInput;

[Collection("Runtime")]
public sealed class SteeringInputTests
{
    private const string PadName = "Xbox Wireless Controller";
    private readonly GameManager manager;
    private readonly Vehicle vehicle;

    public SteeringInputTests()
    {
        Reset();
        MakeApp();
        (manager, vehicle) = MakeRun();
        Frames(1);
    }

    private static float value => InputManager.steeringInputValue;

    /// <summary>
    /// The values 639.5 and 640 sit on either side of the middle: x = 640 already steers right.
    /// </summary>
    [Theory]
    [InlineData(100f, -1f)]
    [InlineData(639.5f, -1f)]
    [InlineData(640f, 1f)]
    [InlineData(1200f, 1f)]
    public void A_touch_ramps_towards_its_half_of_the_screen_and_holds_full_lock(float x, float sign)
    {
        VirtualInput.TouchDown(1, new Vector2(x, 300));
        Frames(1);
        Assert.Equal(sign * 2f * Step, value, 5);
        Assert.True(InputManager.steering);
        Frames(14);
        // Fifteen frames of 2 * Step make 0.5, so Step is 1/60. After 45 frames the ramp would be
        // at 1.5, and the exact 1 below shows that it is capped.
        Assert.Equal(sign * 0.5f, value, 4);
        Frames(30);
        Assert.Equal(sign, value);
    }

    [Fact]
    public void Lifting_the_finger_snaps_the_value_back_to_zero()
    {
        VirtualInput.TouchDown(1, new Vector2(1000, 300));
        Frames(20);
        // Twenty frames ramp to about 0.67, well away from 0, so the return to 0 cannot be
        // mistaken for a short ramp.
        Assert.True(value > 0.5f);
        VirtualInput.TouchUp(1);
        // The lifted finger is still reported, as ended, in the frame after the lift.
        Frames(1);
        Frames(1);
        Assert.Equal(0f, value);
        Assert.False(InputManager.steering);
    }

    /// <summary>
    /// The dead zone cuts off without rescaling the rest: 0.5 gives 0.5 * 0.5 = 0.25, and -0.5
    /// keeps its sign as -0.25.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.5f, -0.25f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    public void The_stick_steers_with_a_signed_square_beyond_its_dead_zone(float stick, float expected)
    {
        VirtualInput.SetJoystickNames(PadName);
        // Only a deflection beyond half makes the controller the device in use.
        VirtualInput.SetJoystickAxis(1, 0, 0.9f);
        Frames(2);
        VirtualInput.SetJoystickAxis(1, 0, stick);
        Frames(2);
        Assert.Equal(expected, value, 5);
    }

    [Fact]
    public void A_touch_wins_over_the_stick()
    {
        VirtualInput.SetJoystickNames(PadName);
        VirtualInput.SetJoystickAxis(1, 0, 1f);
        Frames(2);
        VirtualInput.TouchDown(1, new Vector2(100, 300));
        Frames(1);
        // The stick set 1; the touch ramps down from there and the stick is not read.
        Assert.Equal(1f - 2f * Step, value, 5);
    }

    [Fact]
    public void The_keyboard_is_a_controller_whose_arrows_steer_at_full_lock_at_once()
    {
        VirtualInput.PressKey(KeyCode.RightArrow);
        Frames(2);
        Assert.Equal("keyboard", Gamepad.currentDevice);
        Assert.Equal(1f, value);
        // Both keys change between two frames, so the value must jump from 1 to -1 in one frame,
        // with no ramp and no stop at 0.
        VirtualInput.ReleaseKey(KeyCode.RightArrow);
        VirtualInput.PressKey(KeyCode.LeftArrow);
        Frames(1);
        Assert.Equal(-1f, value);
        VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        Frames(1);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void The_pad_of_a_controller_steers_through_its_axis()
    {
        VirtualInput.SetJoystickNames(PadName);
        VirtualInput.SetJoystickAxis(1, 4, -1f);
        Frames(2);
        // currentDevice holds the joystick's name in lower case, so the expected name is
        // converted.
        Assert.Equal(PadName.ToLowerInvariant(), Gamepad.currentDevice);
        Assert.Equal(-1f, value);
    }

    [Fact]
    public void Photo_mode_zeroes_both_values_whatever_the_input()
    {
        // Both values get a reason to be non-zero: the tilt is preset, and the touch alone would
        // have ramped to about -0.17 in five frames.
        InputManager.tiltInput = 2f;
        VirtualInput.TouchDown(1, new Vector2(100, 300));
        manager.screenshotMode = true;
        Frames(5);
        Assert.Equal(0f, value);
        Assert.Equal(0f, InputManager.tiltInput);
    }

    /// <summary>
    /// The acceleration counts only as a sign beyond a threshold: 0.2 adds nothing, while 0.3 adds
    /// a whole 1, so the last row gives 0.5 + 1 + 0 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 3f)]
    [InlineData(-1f, -1f, -1f, -3f)]
    [InlineData(0f, 0.2f, 0f, 0f)]
    [InlineData(0.5f, 0.3f, 0f, 1.5f)]
    public void After_a_crash_the_tilt_sums_the_named_axis_the_tilt_sign_and_the_right_stick(float horizontal, float accelX, float rightStick, float expected)
    {
        VirtualInput.SetJoystickNames(PadName);
        // The strong deflection makes the controller the device in use before the row's own value,
        // which may be 0, replaces it.
        VirtualInput.SetJoystickAxis(1, 2, 0.9f);
        Frames(2);
        Assert.True(Gamepad.UsingGamepad());
        VirtualInput.SetJoystickAxis(1, 2, rightStick);
        VirtualInput.SetAxis("Horizontal", horizontal);
        VirtualInput.SetAcceleration(new Vector3(accelX, -1f, 0f));
        vehicle.crashed = true;
        // Starts off zero so that the check below proves the crash clears the steering.
        InputManager.steeringInputValue = 0.7f;
        Frames(1);
        Assert.Equal(0f, value);
        Assert.Equal(expected, InputManager.tiltInput, 4);
    }

    [Fact]
    public void Without_an_accelerometer_the_crash_tilt_stays_a_number()
    {
        vehicle.crashed = true;
        VirtualInput.SetAxis("Horizontal", 0.5f);
        Frames(1);
        // A NaN anywhere in the sum would fail this comparison; only the named axis contributes.
        Assert.Equal(0.5f, InputManager.tiltInput);
    }

    [Fact]
    public void A_ghost_player_vehicle_leaves_both_values_untouched()
    {
        vehicle.bGhost = true;
        // Non-zero starting values reveal both a reset to 0 and a step of the ramp.
        InputManager.steeringInputValue = 0.4f;
        InputManager.tiltInput = -1f;
        VirtualInput.TouchDown(1, new Vector2(100, 300));
        Frames(5);
        Assert.Equal(0.4f, value);
        Assert.Equal(-1f, InputManager.tiltInput);
    }

    [Fact]
    public void Before_the_run_only_the_test_switch_computes_steering()
    {
        GameManager.gameStarted = false;
        VirtualInput.TouchDown(1, new Vector2(100, 300));
        Frames(3);
        Assert.Equal(0f, value);
        InputManager.instance!.testSteering = true;
        Frames(1);
        // Exactly one step from 0, so the three earlier frames with the finger down built up
        // nothing.
        Assert.Equal(-2f * Step, value, 5);
    }

    [Fact]
    public void A_scene_load_zeroes_the_steering_but_keeps_the_tilt()
    {
        SceneManager.RegisterScene(3, "Empty", static _ => { });
        InputManager.steeringInputValue = 0.6f;
        InputManager.tiltInput = 2f;
        GameManager.gameStarted = false;
        SceneManager.LoadSceneNow(3);
        Assert.Equal(0f, value);
        Assert.Equal(2f, InputManager.tiltInput);
    }

    [Fact]
    public void An_orientation_change_moves_the_middle_of_the_screen()
    {
        // x = 500 is left of the middle at 640 but right of 400, the middle once the width is 800.
        VirtualInput.TouchDown(1, new Vector2(500, 300));
        Frames(1);
        Assert.True(value < 0f);
        ((HeadlessHost)Runtime.host).screenWidth = 800;
        manager.CheckOrientation(true);
        // Without this the value would go from -2 * Step up by 2 * Step to about 0, and the sign
        // check could not tell the direction.
        InputManager.steeringInputValue = 0f;
        Frames(1);
        Assert.True(value > 0f);
    }
}
