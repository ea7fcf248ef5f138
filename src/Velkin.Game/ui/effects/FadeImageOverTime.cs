namespace Velkin.Game.UI;

/// <summary>Fades an image once from one colour to another over game time, then switches itself off.</summary>
public class FadeImageOverTime : Behaviour
{
    public Color startColor;
    public Color endColor;
    public float duration = 3f;
    private Image? image;
    private float currentTime;
    private bool fadeComplete;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (fadeComplete) return;
        float t = duration > 0f ? currentTime / duration : 1f;
        if (image is not null && image) image.color = Color.Lerp(startColor, endColor, t);
        currentTime += Time.deltaTime;
        if (currentTime < duration) return;
        fadeComplete = true;
        enabled = false;
    }
}
