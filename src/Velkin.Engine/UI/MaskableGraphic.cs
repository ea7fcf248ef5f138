namespace Velkin.Engine.UI;

/// <summary>A graphic that masks above it clip (every graphic here can be clipped; the name is what content code derives from).</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool maskable { get; set; } = true;
}
