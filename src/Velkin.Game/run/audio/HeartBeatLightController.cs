using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Audio;

/// <summary>
/// The scene's light through slow motion and explosions: while slow time is on, the world's global colour
/// beats with the light; an explosion flashes it. Without an animator the beat and the flash are coded: a
/// double thump of warmth and brightness in real time, and a short burst.
/// </summary>
public class HeartBeatLightController : Behaviour
{
    public const string GlobalColorName = "globalColor";
    private const float FlashSeconds = 0.35f, FlashBoost = 1.8f;
    /// <summary>Seconds of real time per heartbeat: slow motion slows the world, not the pulse.</summary>
    public const float BeatSeconds = 0.85f;
    private const float BeatDim = 0.75f, BeatRise = 0.45f, BeatWarmth = 0.55f;
    private static readonly Color BeatColor = new(1f, 0.45f, 0.38f);

    public static HeartBeatLightController? instance;

    public Animator? lightAnimator;
    public Light? light;
    public Color originalColor = Color.white;
    public float originalIntensity = 1f;
    public bool on;
    public float flashUntil;
    private float beatStart;

    protected override void Start()
    {
        instance = this;
        lightAnimator = GetComponentInChildren<Animator>(true);
        if (lightAnimator is not null) lightAnimator.enabled = false;
        light = GetComponentInChildren<Light>(true);
        if (light is null) return;
        originalColor = light.color;
        light.intensity = ThemeInfo.current?.lightIntensity ?? light.intensity;
        originalIntensity = light.intensity;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static bool slowTime => TimeScaleController.instance is { } clock && clock && clock.slowTimeMode;

    public void Flash()
    {
        if (lightAnimator is { } animator)
        {
            animator.enabled = true;
            animator.SetTrigger(slowTime ? "Flash" : "Explode");
        }
        else flashUntil = Time.unscaledTime + FlashSeconds;
    }

    protected override void Update()
    {
        if (light is null) return;
        if (!slowTime)
        {
            if (on)
            {
                lightAnimator?.SetTrigger("Stop");
                on = false;
                if (lightAnimator is not null) lightAnimator.enabled = false;
                light.color = originalColor;
                light.intensity = originalIntensity;
                Shader.SetGlobalColor(GlobalColorName, Color.white);
            }
            if (lightAnimator is null) CodedFlash();
            return;
        }
        if (!on)
        {
            if (lightAnimator is not null)
            {
                lightAnimator.enabled = true;
                lightAnimator.SetTrigger("Reset");
            }
            on = true;
            beatStart = Time.unscaledTime;
        }
        if (lightAnimator is null) CodedBeat();
        float scale = ThemeInfo.current?.slowTimeIntensityScale ?? 1f;
        float k = MathF.Max(originalIntensity, originalIntensity > 0f ? light.intensity / originalIntensity * scale : 0f);
        Shader.SetGlobalColor(GlobalColorName, light.color * k);
    }

    /// <summary>The beat's strength 0..1 at <paramref name="seconds"/> into a beat: a strong thump, then a weaker one.</summary>
    public static float Beat(float seconds)
    {
        float t = seconds - MathF.Floor(seconds / BeatSeconds) * BeatSeconds;
        static float Thump(float x, float at, float width) => MathF.Exp(-(x - at) * (x - at) / (width * width));
        return MathF.Min(1f, Thump(t, 0.08f, 0.06f) + 0.6f * Thump(t, 0.3f, 0.06f));
    }

    private void CodedBeat()
    {
        float b = Beat(Time.unscaledTime - beatStart);
        float flash = MathF.Max(0f, flashUntil - Time.unscaledTime) / FlashSeconds;
        light!.color = Color.Lerp(originalColor, BeatColor, BeatWarmth * (0.4f + 0.6f * b));
        light.intensity = originalIntensity * (BeatDim + BeatRise * b) * (1f + (FlashBoost - 1f) * flash);
    }

    // The light's intensity eased from a boost back to its own over the flash.
    private void CodedFlash()
    {
        float left = flashUntil - Time.unscaledTime;
        light!.intensity = left > 0f ? originalIntensity * (1f + (FlashBoost - 1f) * left / FlashSeconds) : originalIntensity;
    }

    static HeartBeatLightController() => ProcessState.Register(typeof(HeartBeatLightController), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
