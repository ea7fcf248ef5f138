namespace Velkin.Game.UI;

/// <summary>Swings an image's colour between two colours on the real-time clock, so pausing does not stop it.</summary>
public class ImageColourCycle : Behaviour
{
    public Color colorStart = new(1f, 0f, 0f, 1f);
    public Color colorEnd = new(0f, 1f, 0f, 1f);
    public float duration = 1f;
    private Image? image;
    public bool applyAlpha = true;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image is null || !image) return;
        // A zero duration would divide by zero: hold the start colour.
        float t = duration > 0f ? Mathf.PingPong(Time.unscaledTime, duration) / duration : 0f;
        var c = Color.Lerp(colorStart, colorEnd, t);
        image.color = new Color(c.r, c.g, c.b, applyAlpha ? c.a : image.color.a);
    }
}
