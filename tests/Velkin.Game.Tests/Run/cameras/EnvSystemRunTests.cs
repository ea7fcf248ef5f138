using Velkin.Game.Content.Effects;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

/// <summary>The environment object riding the cameras and the snow it carries, in runs begun from the title.</summary>
[Collection("Runtime")]
public sealed class EnvSystemRunTests : TitleRunFixture
{
    private static void Theme(int theme)
    {
        ThemeInfo.SetThemePreference(theme);
        ThemeInfo.SetTheme(theme);
    }

    [Fact]
    public void The_environment_object_rides_the_title_camera_each_intro_shot_and_the_run_camera_and_the_snow_keeps_in_its_box()
    {
        Theme(ThemeInfo.SNOW_INDEX);
        LoadGameScene();
        Runtime.RunFrames(60, Step);
        var title = GameObject.Find("Main Camera")!.transform;
        var env = title.Find(EnvSystemBuilder.ObjectName)!;
        var centre = env.Find(EnvSystemBuilder.SnowCentreName)!;
        var snow = GameObject.Find(EnvSystemBuilder.SnowName)!;
        var flakes = snow.GetComponent<ParticleSystem>()!;
        // The box is full from the first frame: every run loads the scene afresh, and the snow must not start over.
        Assert.InRange(flakes.particleCount, EnvSystemBuilder.SnowFlakes * 8 / 10, EnvSystemBuilder.SnowFlakes);

        ClickDrive();
        var rode = new HashSet<Transform>();
        Assert.True(StepUntil(() =>
        {
            if (env.parent is { } p) rode.Add(p);
            return GameManager.gameStarted;
        }, 900), "the run never started");
        foreach (var shot in Cutscene.instance!.shots) Assert.Contains(shot.cameraXForm!, rode);

        var buffer = new Particle[flakes.main.maxParticles];
        var half = EnvSystemBuilder.SnowBox / 2f;
        float worstOut = 0f, fastest = 0f;
        var last = snow.transform.position;
        GameSeconds(3f, () =>
        {
            var at = snow.transform.position;
            fastest = MathF.Max(fastest, Vector3.Distance(at, last));
            last = at;
            int n = flakes.GetParticles(buffer);
            for (int i = 0; i < n; i++)
            {
                var d = Vector3.Abs(buffer[i].position - at) - half;
                worstOut = MathF.Max(worstOut, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
            }
        });
        var rig = CameraManager.instance!;
        Assert.Same(rig.activeCameraTransform, env.parent);
        Assert.Equal(Vector3.Zero, env.localPosition);
        Assert.True(GameManager.instance!.playerVehicle!.rBody!.velocity.Z > 15f, "the run never got going");
        // The box goes with the camera (a frame's travel behind at most), ahead of it and upright, and the flakes stay in it
        // at speed.
        Assert.True(Vector3.Distance(snow.transform.position, centre.position) < 1f, $"the box is {Vector3.Distance(snow.transform.position, centre.position)} m off");
        Assert.Equal(Quaternion.Identity, snow.transform.rotation);
        Assert.True(Vector3.Dot(snow.transform.position - env.position, env.forward) > EnvSystemBuilder.SnowAhead - 1f);
        // The box moves with the run's camera after the flakes are kept in it, so a flake may be a frame's travel out.
        Assert.True(worstOut <= fastest + 0.05f, $"a flake strayed {worstOut} m out of its box, which moves {fastest} m a frame");
        Assert.True(fastest > 0.3f, "the box hardly moved");
        Assert.True(flakes.particleCount > EnvSystemBuilder.SnowFlakes * 8 / 10, $"{flakes.particleCount} flakes in the run");
    }

    [Theory]
    [InlineData(ThemeInfo.NEVADA_INDEX, false)]
    [InlineData(1, false)]
    [InlineData(ThemeInfo.SNOW_INDEX, true)]
    [InlineData(ThemeInfo.CHRISTMAS_INDEX, true)]
    public void Snow_falls_only_in_the_snowy_themes(int theme, bool snows)
    {
        Theme(theme);
        LoadGameScene();
        Runtime.RunFrames(10, Step);
        Assert.Equal(snows, GameObject.Find(EnvSystemBuilder.SnowName) is not null);
    }
}
