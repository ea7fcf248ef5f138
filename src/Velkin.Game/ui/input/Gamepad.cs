using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.UI;

/// <summary>
/// The single controller component on the application object. Each frame it lists the connected
/// controllers, remotes and the desktop keyboard, follows the one the player is using, and answers
/// buttons and axes in the game's terms; it switches the interface between touch and controller
/// navigation by configuring the standalone input module.
/// </summary>
public partial class Gamepad : Behaviour
{
    public static Gamepad? instance;
    public static bool bAlreadyDisabledInputModule;

    /// <summary>The title screen sets it while its buttons are interactable.</summary>
    public static bool bListenForTarvexSecretCode;

    /// <summary>Whether the television remote is listed; the desktop reads the launch switch.</summary>
    internal static Func<bool> televisionMode = static () => Device.televisionQuery();

    public TarvexStandaloneInputModule.CustomDirectionLogic? axisLogic1;
    public TarvexStandaloneInputModule.CustomDirectionLogic? axisLogic2;
    private IReadOnlyList<bool>? currentAxisInversionMapping;
    private IReadOnlyList<KeyCode>? currentKeyMapping;
    private IReadOnlyList<KeyCode> currentActionAlternates = Array.Empty<KeyCode>();
    private TarvexStandaloneInputModule? inputModule;
    private float nextGamepadCheck;
    private IReadOnlyList<string?>? currentAxisMapping;
    private string? currentDeviceName;
    private readonly List<InputDevice> mInputDevices = new();
    private readonly Dictionary<string, InputDevice> previousDevices = new();
    private readonly InputDevice keyboardDevice = new("keyboard", keyMappingsKeyboard, actionAlternateKeys: KeyboardActionKeys);

    /// <summary>The devices found this frame, in detection order.</summary>
    public IReadOnlyList<InputDevice> inputDevices => mInputDevices;

    /// <summary>The active device's name; null in touch mode.</summary>
    public static string? currentDevice => instance is { } g && g ? g.currentDeviceName : null;

    /// <summary>The standalone module found on the current scene's event system, or null.</summary>
    public static TarvexStandaloneInputModule? currentInputModule => instance is { } g && g ? g.inputModule : null;

    public static void Create()
    {
        if (instance is not null && instance) return;
        if (AppHost.current is not { } app || !app) return;
        instance = app.gameObject.AddComponent<Gamepad>();
        // The desktop opens with its keyboard in use, so that the first screen shows its focused control.
        if (!televisionMode()) instance.SwitchToDevice(instance.keyboardDevice);
        FocusMark.Create();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static Gamepad? live => instance is { } g && g ? g : null;

    public static bool UsingGamepad() => live is { } g && g.currentDeviceName is not null;

    /// <summary>Whether the device in use is the desktop keyboard, beside which the mouse points and clicks.</summary>
    public static bool UsingKeyboard() => live is { } g && ReferenceEquals(g.currentDeviceName, g.keyboardDevice.name);

    public static bool GetButton(Button button) => live is { } g && g.Read(button, Input.GetKey);

    public static bool GetButtonDown(Button button) => live is { } g && g.Read(button, Input.GetKeyDown);

    public static bool GetButtonUp(Button button) => live is { } g && g.Read(button, Input.GetKeyUp);

    public static float GetAxis(Axis axis)
    {
        if (live is not { } g || axis < 0 || axis >= Axis.COUNT) return 0f;
        int i = (int)axis;
        if (g.currentAxisMapping is { } names && names[i] is { Length: > 0 } name)
        {
            float v = Input.GetAxis(name);
            return i % 2 == 1 && g.Inverted((i + 1) / 2 - 1) ? -v : v;
        }
        switch (axis)
        {
            case Axis.D_PAD_X:
                return (GetButton(Button.LEFT) ? -1f : 0f) + (GetButton(Button.RIGHT) ? 1f : 0f);
            case Axis.D_PAD_Y:
                float y = (GetButton(Button.DOWN) ? -1f : 0f) + (GetButton(Button.UP) ? 1f : 0f);
                return g.Inverted(2) ? -y : y;
            default:
                return 0f;
        }
    }

    private bool Inverted(int index) => currentAxisInversionMapping is { } flags && index < flags.Count && flags[index];

    private bool Read(Button button, Func<KeyCode, bool> query)
    {
        if (button < 0 || button >= Button.COUNT) return false;
        var key = currentKeyMapping is { } map ? map[(int)button] : BUTTON_NOT_BOUND;
        if (key != BUTTON_NOT_BOUND && query(key)) return true;
        if (button != Button.ACTION) return false;
        for (int i = 0; i < currentActionAlternates.Count; i++)
            if (query(currentActionAlternates[i])) return true;
        return false;
    }

    protected override void Update()
    {
        string? previousName = currentDeviceName;
        FindInputModule(ref previousName);
        ListDevices();
        foreach (var device in mInputDevices) CheckDeviceActivity(device);
        if (keyboardListed)
        {
            // The desktop's keyboard is always there: it is the device at rest, its Escape is its own back key, and
            // the mouse, which arrives as touch 0, points and clicks beside it. Only a finger leaves for touch mode.
            if (FingerDown()) EnterTouchMode();
            else if (currentDeviceName is null) SwitchToDevice(keyboardDevice);
        }
        else if (Input.touchCount > 0 || Input.GetKey(KeyCode.Escape) || currentDeviceName is null) EnterTouchMode();

        var module = inputModule is { } m && m ? m : null;
        if (UsingGamepad() && module is not null) UpdateControllerMode(module, previousName);
        else if (module is not null)
        {
            DisableInputModule(false);
            // The reset turns pointer handling off when something was selected; touch mode needs the mouse back.
            module.EnableMouse();
        }

        if (bListenForTarvexSecretCode) ListenForSecretCode();
    }

    private void FindInputModule(ref string? previousName)
    {
        if (inputModule is not null && inputModule) return;
        inputModule = null;
        previousName = null;
        var system = EventSystem.current;
        // The desktop looks at once: its keys would otherwise do nothing for the first second or two of each scene.
        bool wait = televisionMode() && Time.unscaledTime <= nextGamepadCheck + GAMEPAD_POLL_TIME;
        if (system is null || !system || wait) return;
        nextGamepadCheck = Time.unscaledTime + GAMEPAD_POLL_TIME;
        inputModule = system.GetComponent<TarvexStandaloneInputModule>();
        if (inputModule is not null) DisableInputModule(true);
    }

    /// <summary>Whether the desktop keyboard is among the devices (everywhere but television mode).</summary>
    private bool keyboardListed => mInputDevices.Count > 0 && ReferenceEquals(mInputDevices[0], keyboardDevice);

    /// <summary>A touch that is not the mouse's left button.</summary>
    private static bool FingerDown()
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (!TarvexTouchInputModule.IsMouse(Input.GetTouch(i))) return true;
        return false;
    }

    private void ListDevices()
    {
        mInputDevices.Clear();
        mInputDevices.Add(televisionMode()
            ? new InputDevice("remote", keyMappingsAndroidRemote, actionAlternateKeys: KeyboardActionKeys)
            : keyboardDevice);
        var names = Input.joystickNames;
        for (int i = 0; i < names.Count; i++)
        {
            string raw = names[i];
            if (string.IsNullOrEmpty(raw)) continue;
            if (!previousDevices.TryGetValue(raw, out var device))
            {
                device = IsRemoteName(raw)
                    ? new InputDevice(raw.ToLowerInvariant(), keyMappingsAndroidRemote)
                    : new InputDevice(raw.ToLowerInvariant(), keyMappingsAndroidController, axisMappingsAndroidController, axisInversionMappingsAndroidController);
                previousDevices[raw] = device;
            }
            mInputDevices.Add(device);
        }
    }

    private static bool IsRemoteName(string name)
    {
        foreach (var remote in RemoteNames)
            if (name.Contains(remote, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private void CheckDeviceActivity(InputDevice device)
    {
        if (device.keyMapping is { } keys)
        {
            bool held = false;
            for (int b = 0; b < (int)Button.COUNT && !held; b++)
                held = keys[b] != BUTTON_NOT_BOUND && Input.GetKey(keys[b]);
            // By index: a foreach over the read-only list would box its enumerator every frame.
            var alternates = device.actionAlternateKeys;
            for (int i = 0; i < alternates.Count; i++)
                held |= Input.GetKey(alternates[i]);
            if (held) SwitchToDevice(device);
        }
        if (device.axisMapping is { } axes)
        {
            for (int a = 0; a < (int)Axis.COUNT; a++)
            {
                if (axes[a] is not { Length: > 0 } name || MathF.Abs(Input.GetAxis(name)) <= 0.5f) continue;
                SwitchToDevice(device);
                break;
            }
        }
    }

    private void SwitchToDevice(InputDevice device)
    {
        currentDeviceName = device.name;
        currentAxisMapping = device.axisMapping;
        currentKeyMapping = device.keyMapping;
        currentActionAlternates = device.actionAlternateKeys;
        currentAxisInversionMapping = device.axisInversionMapping;
        axisLogic1 = device.axisLogic1;
        axisLogic2 = device.axisLogic2;
        bAlreadyDisabledInputModule = false;
    }

    private void EnterTouchMode()
    {
        currentDeviceName = null;
        currentAxisMapping = null;
        currentAxisInversionMapping = null;
        axisLogic1 = null;
        axisLogic2 = null;
        currentKeyMapping = keyMappingsAndroid;
        currentActionAlternates = Array.Empty<KeyCode>();
    }

    private void UpdateControllerMode(TarvexStandaloneInputModule module, string? previousName)
    {
        var system = EventSystem.current;
        var first = firstSelectedButtonForNavigation is { } f && f ? f : null;
        if (!module.enabled)
        {
            module.enabled = true;
            if (first is not null && system is not null)
            {
                system.SetSelectedGameObject(first.gameObject);
                module.HighlightSelected();
            }
        }
        // A pad or a remote takes the pointer's place; beside the desktop keyboard the mouse still points and clicks.
        // Beside the keyboard the module stays the event system's current one, so that a click hands no frame to
        // the touch module, whose leaving would clear the focus.
        module.forceModuleActive = keyboardListed;
        if (keyboardListed) module.EnableMouse();
        else module.DisableMouse();

        var selected = system?.currentSelectedGameObject;
        var selectedButton = selected?.GetComponent<Velkin.Engine.UI.Button>();
        bool selectionLost = selected is null || selectedButton is null || !selected.activeInHierarchy
            || !selectedButton.IsInteractable() || !selectedButton.isActiveAndEnabled;
        if ((selectionLost || bHighlightSelected) && first is not null && first.IsInteractable() && first.isActiveAndEnabled && system is not null)
        {
            system.SetSelectedGameObject(first.gameObject);
            module.HighlightSelected();
            bHighlightSelected = false;
        }

        if (previousName is null || !TarvexString.Compare(previousName, currentDeviceName!)) ConfigureInputModule(module);
    }

    private void ConfigureInputModule(TarvexStandaloneInputModule module)
    {
        if (currentAxisMapping is { } axes)
        {
            module.horizontalAxis = axes[(int)Axis.L_JOYSTICK_X];
            module.verticalAxis = axes[(int)Axis.L_JOYSTICK_Y];
            module.horizontalAxis2 = axes[(int)Axis.D_PAD_X];
            module.verticalAxis2 = axes[(int)Axis.D_PAD_Y];
        }
        else
        {
            // A device with no axes of its own (the keyboard) reads none, as the module's reset leaves it: a pad's axes
            // left configured would be read without the pad's inversion, so a D-pad push made before the switch back
            // moved the wrong way.
            module.horizontalAxis = null;
            module.verticalAxis = null;
            module.horizontalAxis2 = null;
            module.verticalAxis2 = null;
        }
        module.verticalAxisInvert = Inverted(0);
        module.verticalAxis2Invert = Inverted(2);
        // Beside a pad, the desktop keyboard's arrows and Enter keep working from their first press.
        module.navigationPad = DirectionPadIsButtons() ? currentKeyMapping : keyboardListed ? keyMappingsKeyboard : null;
        module.axis1Logic = axisLogic1;
        module.axis2Logic = axisLogic2;
        if (currentKeyMapping is { } keys && keys[(int)Button.ACTION] != BUTTON_NOT_BOUND)
        {
            module.submitButton = null;
            module.submitButtonKC = keys[(int)Button.ACTION];
            module.submitAlternateKeys = keyboardListed ? KeyboardActionKeys : currentActionAlternates;
        }
    }

    private bool DirectionPadIsButtons()
    {
        if (currentKeyMapping is not { } keys) return false;
        for (int b = (int)Button.UP; b <= (int)Button.RIGHT; b++)
            if (keys[b] == BUTTON_NOT_BOUND) return false;
        return true;
    }

    /// <summary>Returns the module to touch use, once per stay in touch mode unless <paramref name="firstOn"/>.</summary>
    private void DisableInputModule(bool firstOn)
    {
        if (inputModule is not { } module || !module) return;
        if (bAlreadyDisabledInputModule && !firstOn) return;
        bAlreadyDisabledInputModule = true;
        module.horizontalAxis = null;
        module.verticalAxis = null;
        module.horizontalAxis2 = null;
        module.verticalAxis2 = null;
        module.verticalAxisInvert = false;
        module.verticalAxis2Invert = false;
        module.navigationPad = null;
        module.axis1Logic = null;
        module.axis2Logic = null;
        module.DEADZONE = 0.25f;
        module.forceModuleActive = false;
        if (EventSystem.current?.currentSelectedGameObject is { } selected)
        {
            ExecuteEvents.Execute(selected, new BaseEventData(EventSystem.current), ExecuteEvents.deselectHandler);
            module.DisableMouse();
        }
    }

    static Gamepad() => ProcessState.Register(typeof(Gamepad), ResetStatics);

    private static void ResetStatics()
    {
        OnTarvexSecretCodeCode = null;
        bAlreadyDisabledInputModule = false;
        bListenForTarvexSecretCode = false;
        instance = null;
        televisionMode = static () => Device.televisionQuery();
    }
}
