/*
 * Lists the module's input modes, of which its inputMode property always returns Mouse.
 */
namespace Velkin.Game.UI;

public partial class TarvexStandaloneInputModule
{
    public enum InputMode
    {
        Mouse = 0,
        Buttons = 1,
    }
}
