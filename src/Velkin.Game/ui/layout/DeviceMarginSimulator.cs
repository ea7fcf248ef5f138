namespace Velkin.Game.UI;

/// <summary>Marks an object that simulates a cut-out in the editor; it has no behaviour of its own.</summary>
public class DeviceMarginSimulator : Behaviour
{
}
