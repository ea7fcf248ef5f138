/*
 * Blends between two colours and writes the result to the object's graphic and sprite renderer,
 * whichever exist; OnInit must have looked them up before Apply can show anything.
 */
namespace Velkin.Game.UI;

public class TweenColor : BaseTween
{
    public Color from = Color.white, to = Color.white;

    private Graphic? graphic;
    private SpriteRenderer? spriteRenderer;

    protected override void OnInit()
    {
        graphic = GetComponent<Graphic>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Apply(float value)
    {
        // Each channel, alpha included, is linear and unclamped: red from 1 to 0 gives 0.75 at
        // 0.25 and would pass the end colour beyond 1.
        var c = new Color(from.r + (to.r - from.r) * value, from.g + (to.g - from.g) * value,
            from.b + (to.b - from.b) * value, from.a + (to.a - from.a) * value);
        if (graphic is not null) graphic.color = c;
        if (spriteRenderer is not null) spriteRenderer.color = c;
    }
}
