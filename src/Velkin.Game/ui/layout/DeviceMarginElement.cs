namespace Velkin.Game.UI;

/// <summary>Marks its rectangle as governed by the <see cref="DeviceMargin"/> above it.</summary>
public class DeviceMarginElement : UIBehaviour
{
    public DeviceMargin.Listener listener = new();

    public void Init() => listener.rect = rectTransform;
}
