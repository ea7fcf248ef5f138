namespace Velkin.Game.UI;

public partial class Gamepad
{
    /// <summary>One connected controller, remote or the keyboard, with its mappings.</summary>
    public sealed class InputDevice
    {
        public InputDevice(string name, IReadOnlyList<KeyCode>? keyMapping, IReadOnlyList<string?>? axisMapping = null,
            IReadOnlyList<bool>? axisInversionMapping = null, IReadOnlyList<KeyCode>? actionAlternateKeys = null)
        {
            this.name = name;
            this.keyMapping = keyMapping;
            this.axisMapping = axisMapping;
            this.axisInversionMapping = axisInversionMapping;
            this.actionAlternateKeys = actionAlternateKeys ?? Array.Empty<KeyCode>();
        }

        /// <summary>Lower-cased joystick name, "remote" or "keyboard".</summary>
        public string name { get; }

        /// <summary>Six axis names indexed by <see cref="Axis"/>, or null.</summary>
        public IReadOnlyList<string?>? axisMapping { get; }

        /// <summary>Inversion of L_JOYSTICK_Y, R_JOYSTICK_Y and D_PAD_Y, or null.</summary>
        public IReadOnlyList<bool>? axisInversionMapping { get; }

        /// <summary>Nine key codes indexed by <see cref="Button"/>, or null.</summary>
        public IReadOnlyList<KeyCode>? keyMapping { get; }

        /// <summary>Keys that also count as ACTION (the desktop keyboard submits with Enter, keypad Enter or Space).</summary>
        public IReadOnlyList<KeyCode> actionAlternateKeys { get; }

        public TarvexStandaloneInputModule.CustomDirectionLogic? axisLogic1 { get; init; }
        public TarvexStandaloneInputModule.CustomDirectionLogic? axisLogic2 { get; init; }
    }
}
