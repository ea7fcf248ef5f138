namespace Velkin.Game.UI;

public partial class Gamepad
{
    public const float GAMEPAD_POLL_TIME = 1f;

    /// <summary>Marks a button without a key; the Print key is never bound to anything.</summary>
    public const KeyCode BUTTON_NOT_BOUND = KeyCode.Print;

    /// <summary>An unbound axis has no name.</summary>
    public const string? AXIS_NOT_BOUND = null;

    private const KeyCode NB = BUTTON_NOT_BOUND;

    /// <summary>No device: only the back button (Escape) and Menu.</summary>
    public static IReadOnlyList<KeyCode> keyMappingsAndroid { get; } = Array.AsReadOnly(new[]
    {
        NB, NB, NB, NB, NB, KeyCode.Escape, NB, KeyCode.Menu, NB,
    });

    public static IReadOnlyList<KeyCode> keyMappingsAndroidRemote { get; } = Array.AsReadOnly(new[]
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.KeypadEnter, KeyCode.Escape, NB, KeyCode.Menu, NB,
    });

    public static IReadOnlyList<KeyCode> keyMappingsAndroidController { get; } = Array.AsReadOnly(new[]
    {
        NB, NB, NB, NB, KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton3, KeyCode.Menu, KeyCode.JoystickButton2,
    });

    /// <summary>The desktop keyboard: the remote's keys with Enter as ACTION, and P (for photo) as the controller's photo button.</summary>
    public static IReadOnlyList<KeyCode> keyMappingsKeyboard { get; } = Array.AsReadOnly(new[]
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.Escape, NB, KeyCode.Menu, KeyCode.P,
    });

    /// <summary>Joystick axes 1 to 6 of the engine's input configuration.</summary>
    public static IReadOnlyList<string?> axisMappingsAndroidController { get; } = Array.AsReadOnly(new string?[]
    {
        "X axis", "Y axis", "3rd axis", "4th axis", "5th axis", "6th axis",
    });

    /// <summary>Inversion of L_JOYSTICK_Y, R_JOYSTICK_Y and D_PAD_Y: sticks read down as positive, the game wants up.</summary>
    public static IReadOnlyList<bool> axisInversionMappingsAndroidController { get; } = Array.AsReadOnly(new[] { true, true, true });

    /// <summary>Keys that submit besides the mapped ACTION key on devices read from the desktop keyboard.</summary>
    private static readonly IReadOnlyList<KeyCode> KeyboardActionKeys = Array.AsReadOnly(new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space });

    private static readonly string[] RemoteNames = { "Google Nexus Player Remote", "Android TV Remote", "Amazon Fire TV Remote" };

    private const string SecretCode = "31203021";
}
