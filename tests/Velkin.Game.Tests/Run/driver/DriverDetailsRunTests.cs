/*
 * Checks the details around the driver in a run begun from the title: the gaze at the house, the
 * head's shadow, landing effects, voices and the dizzy stars. Tests that need a crash call
 * DriveFromTitle, then CrashIntoBarrier, and gather evidence in a callback while GameSeconds or
 * StepUntil advances the run. They keep extremes or sets over many frames, because a landing or a
 * sound may last only a few of them. ClipsOf reads the sounds registered with the audio manager,
 * while Pitch measures a clip's own samples.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using FXType = Velkin.Game.Road.Themes.FXManager.FXType;
using SoundType = Velkin.Game.Run.Audio.AudioManager.SoundType;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

/// <summary>The thrown driver's landings, the driver's own voice and the dizzy stars' sound, in a run begun from the title.</summary>
[Collection("Runtime")]
public sealed class DriverDetailsRunTests : TitleRunFixture
{
    /// <summary>
    /// Takes the first registered effect of the type, passing over empty entries. It throws when
    /// there is none, so the type must be registered first.
    /// </summary>
    private static AudioClip[] ClipsOf(SoundType type) => AudioManager.instance!.sortedEffects.First(e => e?.type == type)!.clips;

    /// <summary>
    /// The dot product is clamped because rounding can push it just past 1, where Acos gives NaN. A
    /// dot of 0.5 gives 60°. Neither vector may be zero, as it is normalized.
    /// </summary>
    private static float DegreesBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void On_the_title_the_driver_gazes_at_the_theme_house_and_the_intro_ends_the_gaze_and_takes_the_tap_zone_away()
    {
        var gm = LoadGameScene();
        // Gives the head time to turn, since its direction is compared with the house to within
        // one degree.
        Runtime.RunFrames(30, Step);
        var driver = gm.playerVehicle!.myDriver!;
        var head = driver.transform.Find(Driver.HeadPath)!;
        var look = head.GetComponent<DriverHeadLook>()!;
        var house = GameObject.Find(IntroTemplates.LandmarkName)!.transform;
        var zone = GameObject.Find(StartScreen.EasterEggTriggerName)!;
        Assert.Same(house, look.target);
        // The house stands on the hills ahead and to the left: the head turns from the road towards it.
        Assert.True(DegreesBetween(head.forward, house.position - head.position) < 1f, $"the head looks along {head.forward}");
        // Without this check the test would also pass if the house happened to lie straight ahead
        // and the head stood still.
        Assert.True(DegreesBetween(head.forward, driver.transform.forward) > 10f, "the head never turned from straight ahead");

        ClickDrive();
        Assert.True(StepUntil(() => Cutscene.instance is { playing: true }, 60), "the intro never started");
        Assert.False(look.enabled, "the head still tracks in the intro");
        // Disabling the look alone would leave the head turned, so it must also be back at the
        // rotation it started from.
        Assert.Equal(look.startRotation, head.localRotation);
        Assert.False(zone.activeSelf, "the title's tap zone outlived the title");
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        // Checks again well into the run that nothing switches the gaze back on after the intro.
        Runtime.RunFrames(30, Step);
        Assert.False(look.enabled);
    }

    [Fact]
    public void The_heads_shadow_twin_keeps_the_heads_pose_while_the_thrown_driver_tumbles()
    {
        var vehicle = DriveFromTitle();
        var driver = vehicle.myDriver!;
        var head = driver.transform.Find(Driver.HeadPath)!;
        var shadow = driver.transform.Find(Driver.HeadShadowPath)!;
        CrashIntoBarrier(vehicle);
        // Each value starts at its best case and only gets worse, so a single bad frame among the
        // three seconds is enough to fail.
        float farthest = 0f, worstTurn = 1f, mostLolled = 0f;
        GameSeconds(3f, () =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(head.position, shadow.position));
            // A quaternion and its negative describe the same rotation, so the sign of the dot is
            // dropped and 1 means equal. The limit of 0.99999 below allows about half a degree.
            worstTurn = MathF.Min(worstTurn, MathF.Abs(Quaternion.Dot(head.rotation, shadow.rotation)));
            mostLolled = MathF.Max(mostLolled, DegreesBetween(head.forward, driver.mainBody!.transform.forward));
        });
        Assert.True(driver.ejected);
        // The head rolls on its own joint, well away from the torso's heading, and its shadow goes with it.
        Assert.True(mostLolled > 10f, $"the head turned at most {mostLolled}° from the torso");
        Assert.True(farthest < 0.001f && worstTurn > 0.99999f, $"the shadow lagged the head by {farthest} m, rotations' dot {worstTurn}");
    }

    [Fact]
    public void The_thrown_drivers_landings_raise_dust_thud_and_make_the_driver_wince()
    {
        var vehicle = DriveFromTitle();
        var driver = vehicle.myDriver!;
        // The effect must be tied to the torso's rigid body, so that it answers to the driver's
        // landing and not the car's.
        Assert.Contains(driver.GetComponentsInChildren<ImpactEffect>(true), e => e.fxType == FXType.SmallDustImpact && e.rBody == driver.mainBody);
        // The pools are indexed from zero by the effect's number less one.
        var dust = FXManager.instance!.effectPools[(int)FXType.SmallDustImpact - 1];
        // No dust may be playing yet, so what is seen later comes from the crash.
        Assert.All(dust, d => Assert.False(d.isPlaying));

        CrashIntoBarrier(vehicle);
        var sounds = new HashSet<string>();
        bool winced = false, dustAtDriver = false;
        GameSeconds(8f, () =>
        {
            sounds.UnionWith(PlayingClips());
            winced |= driver.currentExpresion == Driver.FaceExpression.Wince;
            var torso = driver.mainBody!.position;
            // Dust counts only within 4 m of the torso, which tells the driver's landing from dust
            // thrown up elsewhere.
            dustAtDriver |= dust.Any(d => d.isPlaying && Vector3.Distance(d.transform.position, torso) < 4f);
        });
        Assert.True(dustAtDriver, "no dust rose where the driver came down");
        Assert.Contains(sounds, s => s.StartsWith("SmallDustImpact_", StringComparison.Ordinal));
        Assert.True(winced, "the driver never winced on landing");
    }

    [Theory]
    [InlineData(0, "Brob")]
    [InlineData(1, "Zeela")]
    public void Each_driver_screams_and_groans_with_its_own_voice(int index, string name)
    {
        var gm = LoadGameScene();
        // Changing the driver must also replace the registered voice clips. The names are checked
        // two frames later, in order, for example Brob_Short_1 and Brob_Short_2.
        gm.playerVehicle!.SetDriverIndex(index);
        Runtime.RunFrames(2, Step);
        Assert.Equal(name, gm.playerVehicle.myDriver!.myInfo!.driverFirstName);
        foreach (var (type, kind) in new[] { (SoundType.ShortScream, "Short"), (SoundType.PlayerScream, "Scream"), (SoundType.PlayerHurt, "Hurt") })
            Assert.Equal([$"{name}_{kind}_1", $"{name}_{kind}_2"], ClipsOf(type).Select(c => c.name));
        // Brob's voice sits well below Zeela's.
        float brob = Pitch("Brob_Scream_1"), zeela = Pitch("Zeela_Scream_1");
        // Compares measured pitches, so two clips with the right names but the same sound would
        // fail.
        Assert.True(zeela > brob * 1.5f, $"Brob screams at {brob} Hz, Zeela at {zeela} Hz");
    }

    /// <summary>The fundamental of the clip's first quarter, by autocorrelation (the voice glides down after it).</summary>
    private static float Pitch(string clipName)
    {
        var clip = Resources.Load<AudioClip>(ContentPaths.SoundsFolder + "/" + clipName)!;
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        // Starts an eighth into the clip and compares a window of 50 ms. With the longest lag
        // added, the reads reach about 62 ms past the start, so the clip must be long enough to
        // hold that.
        int rate = clip.frequency, start = clip.samples / 8, window = rate / 20;
        int best = 0;
        float bestScore = float.MinValue;
        // The lags span pitches from 1000 Hz down to 80 Hz. At 8000 samples a second that is 8 to
        // 100 samples, and a best lag of 40 gives 200 Hz.
        for (int lag = rate / 1000; lag <= rate / 80; lag++)
        {
            float score = 0f;
            for (int i = start; i < start + window; i++) score += data[i] * data[i + lag];
            // The signal matches itself best when shifted by one period. Only a strictly higher
            // score wins, so a tie keeps the shorter lag and the higher pitch.
            if (score > bestScore) (best, bestScore) = (lag, score);
        }
        return rate / (float)best;
    }

    [Fact]
    public void Every_clip_the_driver_catalogue_names_exists_and_a_missing_one_is_reported()
    {
        LoadGameScene();
        var named = DriverInfoSet.instance!.data.SelectMany(d => d.shortScreams.Concat(d.screams).Concat(d.hurtSounds)).ToArray();
        // Two drivers with three kinds of sound and two clips of each make twelve. The count keeps
        // an empty catalogue from passing the check below.
        Assert.Equal(12, named.Length);
        Assert.All(named, n => Assert.NotNull(Resources.Load<AudioClip>(ContentPaths.SoundsFolder + "/" + n)));

        var driver = GameManager.instance!.playerVehicle!.myDriver!;
        var kept = ClipsOf(SoundType.PlayerScream);
        var info = driver.myInfo!;
        var screams = info.screams;
        // One good name stays beside the missing one, to show that a missing clip is reported and
        // left out without costing the driver the others.
        info.screams = [screams[0], "Brob_Scream_Missing"];
        try
        {
            string log = StandardError.During(() =>
            {
                // Disabling and enabling the driver makes it register its voice again from the
                // changed list.
                driver.enabled = false;
                driver.enabled = true;
            });
            Assert.Contains("Brob_Scream_Missing", log);
            Assert.Equal([screams[0]], ClipsOf(SoundType.PlayerScream).Select(c => c.name));
        }
        finally
        {
            // The catalogue entry is shared, so the real list is put back even when a check fails.
            info.screams = screams;
        }
    }

    [Fact]
    public void The_stars_loop_their_chime_and_fade_once_the_present_screen_shows()
    {
        var vehicle = DriveFromTitle();
        var driver = vehicle.myDriver!;
        CrashIntoBarrier(vehicle);
        DizzyStars? stars = null;
        float loudest = 0f;
        Assert.True(StepUntil(() =>
        {
            // The stars appear only once the driver has come to rest, so the search repeats each
            // frame until it finds them and then keeps the same object.
            stars ??= EngineObject.FindObjectsOfType<DizzyStars>().FirstOrDefault();
            if (stars?.sound is { isPlaying: true } playing && hud.currentScreen != HUDManager.Screen.PresentCollect) loudest = MathF.Max(loudest, playing.volume);
            return stars is not null && hud.currentScreen == HUDManager.Screen.PresentCollect;
        }, 60 * 40), $"stars {stars is not null} (driver rested {driver.starsCreated}), screen {hud.currentScreen}");
        var sound = stars!.sound!;
        Assert.Same(SoundBank.DizzyStars(), sound.clip);
        Assert.True(sound.loop);
        // Zero means the sound was never caught playing before the present screen. If it was, it
        // must have reached full volume, as the fade belongs to that screen.
        Assert.True(loudest is 0f or 1f, $"before the present screen the stars played at {loudest}");
        var volumes = new List<float>();
        // Runs slightly past the fade and notes a stopped sound as 0, so the end of the fade
        // counts as silence.
        Frames(stars.fadeTime + 0.2f, () => volumes.Add(sound.isPlaying ? sound.volume : 0f));
        Assert.True(stars.soundFaded);
        Assert.False(sound.isPlaying);
        // A list equal to itself sorted downwards never rises, so the volume only falls or stays
        // level.
        Assert.Equal(volumes.OrderByDescending(v => v), volumes);
    }
}
