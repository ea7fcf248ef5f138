/*
 * Colours the object's graphic and sprite renderer, whichever exist, with the gradient's colour at
 * the tween's value; OnInit must find them before Apply has any effect.
 */
namespace Velkin.Game.UI;

public class TweenGradient : BaseTween
{
    public Gradient gradient = new();

    private Graphic? graphic;
    private SpriteRenderer? spriteRenderer;

    protected override void OnInit()
    {
        graphic = GetComponent<Graphic>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Apply(float value)
    {
        var c = gradient.Evaluate(value);
        if (graphic is not null) graphic.color = c;
        if (spriteRenderer is not null) spriteRenderer.color = c;
    }
}
