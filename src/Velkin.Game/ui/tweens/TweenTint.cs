namespace Velkin.Game.UI;

/// <summary>A tween that tints the object's interface graphic and sprite renderer with a colour per tween value.</summary>
public abstract class TweenTint : BaseTween
{
    private Graphic? graphic;
    private SpriteRenderer? spriteRenderer;

    protected abstract Color ColorAt(float value);

    protected override void OnInit()
    {
        graphic = GetComponent<Graphic>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Apply(float value)
    {
        var c = ColorAt(value);
        if (graphic is not null) graphic.color = c;
        if (spriteRenderer is not null) spriteRenderer.color = c;
    }
}
