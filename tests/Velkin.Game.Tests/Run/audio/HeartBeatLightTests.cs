/*
 * Checks in the loaded game scene that slow time makes the sun and a global shader colour pulse,
 * and that both return to rest afterwards. The test sets the flag on TimeScaleController, steps
 * frames, and reads the light and the shader colour that HeartBeatLightController drives.
 */
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class HeartBeatLightTests : RunFixture
{
    [Fact]
    public void The_game_scenes_sun_beats_through_slow_time_and_comes_back_after_it()
    {
        LoadGameScene();
        var controller = HeartBeatLightController.instance;
        Assert.NotNull(controller);
        var light = controller!.light!;
        Assert.Same(RenderSettings.sun, light);
        Assert.Equal(GameManager.MainLightName, light.gameObject.name);
        var theme = Velkin.Game.Road.Themes.ThemeInfo.current!;
        Assert.Equal(theme.lightIntensity, light.intensity, 4);
        // Taken before slow time starts, as the colour to compare with at the end.
        Color restColor = light.color;

        var clock = TimeScaleController.instance!;
        clock.slowTimeMode = true;
        float low = float.MaxValue, high = 0f, lowGreen = float.MaxValue, highGreen = 0f;
        // Two full beats, so the samples cover a whole cycle wherever in it the beat begins.
        int frames = (int)(2f * HeartBeatLightController.BeatSeconds / Step);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Step);
            low = MathF.Min(low, light.intensity);
            high = MathF.Max(high, light.intensity);
            var global = Shader.GetGlobalColor(HeartBeatLightController.GlobalColorName);
            lowGreen = MathF.Min(lowGreen, global.g);
            highGreen = MathF.Max(highGreen, global.g);
        }
        Assert.True(controller.on);
        // Compares the extremes as a ratio, since the resting intensity comes from the current
        // theme.
        Assert.True(high > low * 1.4f, $"the light does not beat: intensity {low}..{high}");
        Assert.True(highGreen - lowGreen > 0.1f, $"the world's colour does not beat: green {lowGreen}..{highGreen}");

        clock.slowTimeMode = false;
        // A single frame has to be enough to restore everything; there is no fade to wait for.
        Runtime.Frame(Step);
        Assert.False(controller.on);
        Assert.Equal(theme.lightIntensity, light.intensity, 4);
        Assert.Equal(restColor, light.color);
        Assert.Equal(Color.white, Shader.GetGlobalColor(HeartBeatLightController.GlobalColorName));
    }
}
