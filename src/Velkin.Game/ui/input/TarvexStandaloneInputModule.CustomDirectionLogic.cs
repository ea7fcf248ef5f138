namespace Velkin.Game.UI;

public partial class TarvexStandaloneInputModule
{
    /// <summary>An optional transform of one axis pair before the dead zone.</summary>
    public delegate Vector2 CustomDirectionLogic(Vector2 direction);
}
