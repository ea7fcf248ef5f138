namespace Velkin.Game.UI;

/// <summary>Pushes one colour to many graphics and drop shadows, each frame when it changed.</summary>
public partial class UIColorGroup : Behaviour
{
    public ColorGroup colorGroup = new();

    public void SyncColor() => colorGroup.SyncColor();

    public void SetColor(Color color) => colorGroup.SetColor(color);

    public void AddElement(Graphic element) => colorGroup.AddElement(element);

    public void AddShadow(Shadow shadow) => colorGroup.AddShadow(shadow);

    protected override void Update() => colorGroup.SyncColor();
}
