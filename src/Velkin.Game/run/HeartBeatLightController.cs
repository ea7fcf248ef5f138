/*
 * Drives the scene light and the global shader colour from the slow-time state. Start records the
 * light's resting colour and intensity, Update compares slow time with the on flag to enter or
 * leave the beat, and Flash either triggers the animator or sets a deadline that Update's coded
 * burst fades toward.
 */
using Velkin.Game.Road;

namespace Velkin.Game.Run;

/// <summary>
/// The scene's light through slow motion and explosions: while slow time is on, the world's global colour
/// beats with the light; an explosion flashes it. Without an animator the flash is a short coded burst.
/// </summary>
public class HeartBeatLightController : Behaviour
{
    public const string GlobalColorName = "globalColor";
    private const float FlashSeconds = 0.35f, FlashBoost = 1.8f;

    public static HeartBeatLightController? instance;

    public Animator? lightAnimator;
    public Light? light;
    public Color originalColor = Color.white;
    public float originalIntensity = 1f;
    public bool on;
    public float flashUntil;

    protected override void Start()
    {
        instance = this;
        lightAnimator = GetComponentInChildren<Animator>(true);
        if (lightAnimator is not null) lightAnimator.enabled = false;
        light = GetComponentInChildren<Light>(true);
        if (light is null) return;
        originalColor = light.color;
        // The theme's intensity goes in before the resting value is recorded, so later restores
        // return to the theme's level.
        light.intensity = ThemeInfo.current?.lightIntensity ?? light.intensity;
        originalIntensity = light.intensity;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if no later controller has taken it over.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static bool SlowTime => TimeScaleController.instance is { } clock && clock && clock.slowTimeMode;

    public void Flash()
    {
        if (lightAnimator is { } animator)
        {
            animator.enabled = true;
            animator.SetTrigger(SlowTime ? "Flash" : "Explode");
        }
        else flashUntil = Time.unscaledTime + FlashSeconds;
    }

    protected override void Update()
    {
        if (light is null) return;
        if (!SlowTime)
        {
            // The on flag makes this restore run once, on the first frame after slow time ends.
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
        }
        float scale = ThemeInfo.current?.slowTimeIntensityScale ?? 1f;
        // The light's ratio to its resting intensity, scaled by the theme, but never below the
        // resting intensity itself. With rest 1.03 and scale 1, a light at 2.06 gives 2, while one
        // at 0.5 gives 1.03. A zero rest skips the division.
        float k = MathF.Max(originalIntensity, originalIntensity > 0f ? light.intensity / originalIntensity * scale : 0f);
        Shader.SetGlobalColor(GlobalColorName, light.color * k);
    }

    // The light's intensity eased from a boost back to its own over the flash.
    private void CodedFlash()
    {
        float left = flashUntil - Time.unscaledTime;
        // Unscaled time keeps the fade's length independent of the time scale. With 0.175 s left
        // of 0.35, the factor is 1 + 0.8 * 0.5 = 1.4.
        light!.intensity = left > 0f ? originalIntensity * (1f + (FlashBoost - 1f) * left / FlashSeconds) : originalIntensity;
    }
}
