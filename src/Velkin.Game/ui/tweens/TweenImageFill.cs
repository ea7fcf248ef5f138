/*
 * Animates the fill amount of an Image on the same object, doing nothing when there is none.
 */
namespace Velkin.Game.UI;

public class TweenImageFill : BaseTween
{
    public float from = 1f, to = 1f;

    private Image? image;

    protected override void OnInit() => image = GetComponent<Image>();

    protected override void Apply(float value)
    {
        if (image is not null) image.fillAmount = from + (to - from) * value;
    }
}
