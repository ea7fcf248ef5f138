namespace Velkin.Game.Screens;

/// <summary>
/// The coin counter's glow as a flare: each time it is shown and each time a coin lands it lights up and fades
/// back out, so it marks the moment instead of sitting over the counter. Runs on unscaled time, as the pulse does.
/// </summary>
public class CoinGlowFlare : Behaviour
{
    public const float Peak = 0.85f;
    public const float Seconds = 0.6f;

    public Graphic? glow;
    public Color tint = new(1f, 0.85f, 0.3f, 1f);
    public float left;

    protected override void Awake()
    {
        glow ??= GetComponent<Graphic>();
        Apply();
    }

    protected override void OnEnable() => Flare();

    public void Flare()
    {
        left = Seconds;
        Apply();
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.unscaledDeltaTime);
        Apply();
    }

    /// <summary>The glow's alpha now: the peak at the flare, easing to nothing.</summary>
    public float alpha
    {
        get
        {
            float t = left / Seconds;
            return Peak * t * t;
        }
    }

    private void Apply()
    {
        if (glow is not null && glow) glow.color = tint with { a = alpha };
    }
}
