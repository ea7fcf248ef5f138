/*
 * Tests the sound and effect managers with tables and clips made in code. Managers builds an
 * AudioManager with its source pool, and Effects builds an FXManager; both fill in the component
 * while its object is inactive and activate it last, so that it starts up with its settings in
 * place. Sounds then go from the manager to the pool, whose nextIndex and sources the tests read
 * to see which source was used. Preferences, time scale, listener volume and the theme set are
 * static, so tests put back what they change.
 */
using Velkin.Game.Base;
using FXType = Velkin.Game.Road.Themes.FXManager.FXType;
using SoundType = Velkin.Game.Run.Audio.AudioManager.SoundType;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Effects;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Effects;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class SoundAndEffectsTests : IDisposable
{
    /// <summary>
    /// A new file name for each test instance, so saved switches cannot leak between tests or touch
    /// the preferences of a real game.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "velkin-sound-" + Guid.NewGuid().ToString("N") + ".prefs");

    public SoundAndEffectsTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // Must come before anything touches PlayerPrefs, so that DeleteAll empties the temporary
        // file and not another store.
        PlayerPrefs.Configure(prefs);
        PlayerPrefs.DeleteAll();
        Velkin.Game.Base.RandomStreams.Seed(3);
    }

    public void Dispose()
    {
        Runtime.Reset();
        PlayerPrefs.DeleteAll();
        if (File.Exists(prefs)) File.Delete(prefs);
        // The sound switch works through this global volume, so a test that ends with sound off
        // would otherwise mute later ones.
        AudioListener.volume = 1f;
    }

    private static AudioClip Clip(string name, float seconds = 0.5f) => new AudioSynth(seconds).Tone(Waveform.Sine, 440f, 0f, seconds, 0.5f, Envelope.flat).ToClip(name);

    private static (AudioManager manager, AudioSourcePool pool) Managers(params SoundEffect[] table)
    {
        var poolObject = new GameObject("Pool");
        // The pool is created first, on an active object, so that it exists by the time the
        // manager is activated.
        var pool = poolObject.AddComponent<AudioSourcePool>();
        var go = new GameObject("Audio");
        go.SetActive(false);
        // The Music and Ambience children have to be there before activation too; the music clip
        // lasts 2 s, and the ambience source is left without one.
        new GameObject("Music", go.transform).AddComponent<AudioSource>().clip = Clip("music", 2f);
        new GameObject("Ambience", go.transform).AddComponent<AudioSource>();
        var manager = go.AddComponent<AudioManager>();
        manager.soundEffects = table;
        manager.loadAmbient = false;
        go.SetActive(true);
        return (manager, pool);
    }

    [Fact]
    public void Table_is_indexed_by_type_and_types_without_an_entry_play_nothing()
    {
        var (manager, pool) = Managers(
            new SoundEffect { type = SoundType.Crash, clips = [Clip("crash")] },
            new SoundEffect { type = SoundType.PlayerScream, clips = [Clip("scream")] },
            new SoundEffect { type = SoundType.TreeHit, clips = [Clip("tree")] });
        // Three entries give seven slots: the array is sized by sound type, not by the number of
        // entries, and gaps stay in it.
        Assert.Equal(7, manager.sortedEffects.Length);
        manager.PlaySoundEffect(SoundType.PlayerHurt);
        manager.PlaySoundEffect(SoundType.UI_ToggleOff);
        // The index has not moved, so neither call took a source from the pool.
        Assert.Equal(0, pool.nextIndex);
        manager.PlaySoundEffect(SoundType.TreeHit);
        Assert.Equal("tree", pool.sources[0].source.clip!.name);
    }

    [Fact]
    public void Two_variants_alternate()
    {
        var a = Clip("a");
        var b = Clip("b");
        var effect = new SoundEffect { clips = [a, b] };
        var played = Enumerable.Range(0, 8).Select(_ => effect.GetRandomClip()!.name).ToArray();
        // Only neighbours are compared, because either clip may come first; with two clips, no
        // equal neighbours means strict alternation.
        for (int i = 1; i < played.Length; i++) Assert.NotEqual(played[i - 1], played[i]);
    }

    [Fact]
    public void Seventeenth_sound_reuses_the_first_source_unless_it_holds_an_important_sound()
    {
        var (manager, pool) = Managers(
            new SoundEffect { type = SoundType.Crash, clips = [Clip("important", 5f)], important = true },
            new SoundEffect { type = SoundType.TreeHit, clips = [Clip("tree", 5f)] });
        manager.PlaySoundEffect(SoundType.Crash);
        // The crash takes source 0 and these fifteen take sources 1 to 15, so the index wraps
        // round to 0. The clips last 5 s and no frame is run, so all sixteen are still playing.
        for (int i = 1; i < 16; i++) manager.PlaySoundEffect(SoundType.TreeHit);
        Assert.Equal(0, pool.nextIndex);
        manager.PlaySoundEffect(SoundType.TreeHit);
        Assert.Equal("important", pool.sources[0].source.clip!.name);
        // The important sound keeps source 0, yet the index moves on by one, so the next call
        // lands on source 1 and leaves the index at 2.
        Assert.Equal(1, pool.nextIndex);
        manager.PlaySoundEffect(SoundType.TreeHit);
        Assert.Equal(2, pool.nextIndex);
        // Source 1 was busy with an ordinary sound, which may be cut off and replaced.
        Assert.True(pool.sources[1].source.isPlaying);
    }

    [Fact]
    public void Pool_pitch_follows_the_time_scale_while_playing()
    {
        var (manager, pool) = Managers(new SoundEffect { type = SoundType.Crash, clips = [Clip("c", 5f)], pitch = 1.2f });
        Time.timeScale = 0.25f;
        manager.PlaySoundEffect(SoundType.Crash);
        Runtime.Frame(1f / 60f);
        // The effect's pitch of 1.2 times the time scale of 0.25 gives 0.3. Source 5 has played
        // nothing and keeps a pitch of 1.
        Assert.Equal(0.3f, pool.sources[0].source.pitch, 3);
        Assert.Equal(1f, pool.sources[5].source.pitch);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Sound_and_music_switches_keep_their_preferences()
    {
        var (manager, _) = Managers(new SoundEffect { type = SoundType.Crash });
        manager.EnableSound(true);
        // The key exists only while sound is off: switching sound on deletes it rather than
        // storing 0.
        Assert.False(PlayerPrefs.HasKey(AudioManager.SOUND_OFF_PREF));
        manager.EnableSound(false);
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.SOUND_OFF_PREF));
        Assert.Equal(0f, AudioListener.volume);
        manager.EnableSound(true);
        Assert.False(PlayerPrefs.HasKey(AudioManager.SOUND_OFF_PREF));
        Assert.Equal(1f, AudioListener.volume);

        Assert.False(manager.ToggleMusic());
        // The fallback of 1 differs from the stored 0, so this also proves that the value was
        // written.
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.MUSIC_PREF, 1));
        Assert.False(manager.music!.activeSelf);
        Assert.True(manager.ToggleMusic());
        Assert.False(PlayerPrefs.HasKey(AudioManager.MUSIC_PREF));
        // A second manager reads the switch afresh from the preferences, where a missing key has
        // to mean that music is on.
        var (fresh, _) = Managers(new SoundEffect { type = SoundType.Crash });
        Assert.True(fresh.IsMusicEnabled());

        manager.DipMusic();
        Assert.Equal(manager.defaultVolume * 0.5f, manager.musicSource!.volume);
        // The second call undoes the first: DipMusic toggles between half and full default volume.
        manager.DipMusic();
        Assert.Equal(manager.defaultVolume, manager.musicSource.volume);
    }

    [Fact]
    public void Outro_starts_once_and_never_during_a_slow_down()
    {
        var (manager, _) = Managers(new SoundEffect { type = SoundType.Crash });
        manager.outroClip = Clip("outro", 3f);
        var time = new GameObject("Time").AddComponent<TimeScaleController>();
        // While the slow-down lasts, PlayOutro must do nothing and leave outroPlayed false, so
        // that a later call can still start it.
        time.slowDown = true;
        manager.PlayOutro(false);
        Assert.False(manager.outroPlayed);
        time.slowDown = false;
        manager.StartMusic(0f);
        manager.PlayOutro(false);
        Assert.True(manager.outroPlayed && !manager.musicPlaying);
        Assert.Equal("outro", manager.musicSource!.clip!.name);
        // A marker clip: if the second PlayOutro started the outro again, it would replace this
        // one.
        manager.musicSource.clip = Clip("music again");
        manager.PlayOutro(false);
        Assert.Equal("music again", manager.musicSource.clip!.name);
    }

    private static FXManager Effects(Action<FXManager> configure)
    {
        var go = new GameObject("FX");
        // Inactive while configure runs, so that pool sizes and templates changed there count when
        // the pools are built on activation.
        go.SetActive(false);
        var manager = go.AddComponent<FXManager>();
        configure(manager);
        go.SetActive(true);
        return manager;
    }

    [Fact]
    public void Effects_are_handed_out_in_turn_with_their_remembered_look()
    {
        var fx = Effects(m =>
        {
            EffectTemplates.Configure(m);
            // With three sparks in the pool, the fourth request has to come back to the first one.
            m.numSparks = 3;
        });
        var first = fx.CreateFX(FXType.Spark, Vector3.One, Quaternion.Identity)!;
        var original = first.main.startColor.colorMin;
        var main = first.main;
        // Spoils the look of the first spark through its main module; the manager must restore the
        // remembered colour when it hands that spark out again.
        main.startColor = Color.black;
        Assert.NotSame(first, fx.CreateFX(FXType.Spark, Vector3.Zero, Quaternion.Identity));
        fx.CreateFX(FXType.Spark, Vector3.Zero, Quaternion.Identity);
        // The extra vector is a velocity: it switches on velocityOverLifetime, and its y of 2 is
        // checked below.
        var fourth = fx.CreateFX(FXType.Spark, new Vector3(0, 2, 0), Quaternion.Identity, new Vector3(1, 2, 3))!;
        Assert.Same(first, fourth);
        Assert.Equal(original, fourth.main.startColor.colorMin);
        Assert.Equal(new Vector3(0, 2, 0), fourth.transform.position);
        Assert.True(fourth.velocityOverLifetime.enabled);
        Assert.Equal(2f, fourth.velocityOverLifetime.y);
    }

    [Fact]
    public void Empty_pools_and_none_give_no_effect_instead_of_failing()
    {
        var fx = Effects(m =>
        {
            EffectTemplates.Configure(m);
            m.numExplosion = 0;
            // Two different ways to have no effect, a pool of size zero and a missing template;
            // both must give null, and the spark pool must still work.
            m.snowballBurstEffect = null;
        });
        Assert.Null(fx.CreateFX(FXType.None, Vector3.Zero, Quaternion.Identity));
        Assert.Null(fx.CreateFX(FXType.Explosion, Vector3.Zero, Quaternion.Identity));
        Assert.Null(fx.CreateFX(FXType.SnowballBurst, Vector3.Zero, Quaternion.Identity));
        Assert.NotNull(fx.CreateFX(FXType.Spark, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Theme_override_replaces_only_its_type()
    {
        var special = GameObject.CreateTemplate("SpecialExplosion");
        special.AddComponent<ParticleSystem>();
        // The theme has to be in force before Effects builds the pools, because the override
        // decides which template they are filled from.
        ThemeInfoSet.Use(new ThemeInfoSet { data = [new ThemeInfo { fxOverrides = [new FXOverride { type = FXType.Explosion, effect = special }] }] });
        ThemeInfo.SetTheme(0);
        try
        {
            var fx = Effects(EffectTemplates.Configure);
            // Pools are stored at the type's value minus one, since None has no pool. Copies keep
            // the template's name at the start, so the prefix shows where each came from.
            Assert.All(fx.effectPools[(int)FXType.Explosion - 1], p => Assert.StartsWith("SpecialExplosion", p.gameObject.name));
            Assert.All(fx.effectPools[(int)FXType.Spark - 1], p => Assert.StartsWith("FX_Spark", p.gameObject.name));
        }
        finally
        {
            // The theme set is static, so the test's own set must be dropped even when an
            // assertion fails.
            ThemeInfoSet.Use(null);
        }
    }

    [Theory]
    [InlineData(10.5f, 0.5f)]
    [InlineData(-0.5f, 9.5f)]
    [InlineData(4f, 4f)]
    [InlineData(20f, 0f)]
    public void Bounded_particles_re_enter_at_the_opposite_face(float p, float expected) =>
        Assert.Equal(expected, BoundedParticleSystem.Wrap(p, 0f, 10f), 4);

    [Fact]
    public void Trail_object_over_a_gap_goes_straight_back_to_the_pool()
    {
        var go = new GameObject("Trail");
        go.AddComponent<AudioSource>();
        var pool = go.AddComponent<Velkin.Game.Core.ObjectPool>();
        var trail = go.AddComponent<ObjectTrail>();
        pool.Init(TrailObjects.Presents(), false);
        var dropped = pool.GetObject(0);
        dropped.SetActive(true);
        // The scene has no ground at all, so there is nothing under the object to rest on.
        dropped.transform.position = new Vector3(0f, 50f, 0f);
        dropped.GetComponent<ObjectTrailObject>()!.Init(trail);
        // No frame is run, so Init itself must have returned the object to the pool.
        Assert.Equal(0, pool.CheckedOut(0));
    }
}
