/*
 * Assembles the audio, effect and trail objects of a scene in code. Each builder switches its new
 * object off, adds and fills the components, then switches it on, because Awake runs as soon as a
 * component is added to an active object. Keep new settings between the two SetActive calls, or
 * the component wakes without them.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Content.Effects;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Effects;

namespace Velkin.Game.Content.Audio;

/// <summary>A scene's sound manager with its music, ambience and heartbeat sources, and the effect source pool.</summary>
internal static class AudioObjects
{
    public const string ManagerName = "AudioManager";
    public const string PoolName = "AudioSourcePool";

    /// <summary>The sound resources the managers load by path.</summary>
    public static IReadOnlyList<ContentEntry> entries =>
    [
        ContentEntry.Audio(ContentPaths.Music, MusicBank.Music, underRoot: true),
        ContentEntry.Audio(ContentPaths.MusicOutro, MusicBank.Outro, underRoot: true),
        ContentEntry.Audio(ContentPaths.ChristmasMusic, MusicBank.ChristmasMusic),
        .. new[] { MusicBank.DESERT_AMBIENCE, MusicBank.FIELDS_AMBIENCE, MusicBank.SNOW_AMBIENCE }
            .Select(static name => ContentEntry.Audio(ContentPaths.SoundsFolder + "/" + name, () => MusicBank.Ambience(name))),
        .. DriverVoices.entries,
    ];

    public static AudioManager Build(Transform? parent, bool mainScene)
    {
        // The pool is completed and switched on before the manager is, so it is already there when
        // the manager wakes.
        var poolObject = new GameObject(PoolName, parent);
        poolObject.SetActive(false);
        poolObject.AddComponent<AudioSourcePool>().mixerGroup = AudioMixerGroup.master;
        poolObject.SetActive(true);

        var go = new GameObject(ManagerName, parent);
        go.SetActive(false);
        // The sources are created before the AudioManager component, so its children exist when it
        // wakes. Music and Ambience start with no clip.
        Source(go.transform, "Music", null, loop: true, volume: 0.7f);
        Source(go.transform, "Ambience", null, loop: true, volume: 0.5f);
        // The heartbeat's own object is switched off as well, so switching on the manager does not
        // start it. With playOnAwake set, it sounds once its object is activated. Outside the main
        // scene this child does not exist.
        if (mainScene) Source(go.transform, "HeartBeat", SoundBank.HeartBeat(), loop: true, volume: 0.9f, playOnAwake: true).gameObject.SetActive(false);
        var manager = go.AddComponent<AudioManager>();
        manager.mainScene = mainScene;
        manager.loadAmbient = mainScene;
        manager.soundEffects = SoundBank.Table();
        go.SetActive(true);
        return manager;
    }

    /// <summary>The game scene's pooled particle effects.</summary>
    public static FXManager Effects(Transform? parent)
    {
        var go = new GameObject("FXManager", parent);
        go.SetActive(false);
        var manager = go.AddComponent<FXManager>();
        EffectTemplates.Configure(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>The costume trail emitter; the Christmas costumes drop small presents.</summary>
    public static ObjectTrail Trail(Transform? parent)
    {
        var go = new GameObject("ObjectTrail", parent);
        go.SetActive(false);
        // The source would otherwise play by itself when the object is switched on.
        go.AddComponent<AudioSource>().playOnAwake = false;
        go.AddComponent<ObjectPool>();
        var trail = go.AddComponent<ObjectTrail>();
        trail.objectTrailTypes =
        [
            new ObjectTrail.TrailType
            {
                // This entry takes the first clip of its sound type, so that type needs at least
                // one clip or the index throws.
                trailType = ObjectTrail.Trail.Christmas,
                trailObjects = TrailObjects.Presents(),
                audioFX = SoundBank.Clips(AudioManager.SoundType.PresentAwardSmall)[0],
                objPerSecond = 6f,
                scatterValue = 0.3f,
                spawnInOrder = true,
                inheritVelocityScale = 0.5f,
            },
        ];
        go.SetActive(true);
        return trail;
    }

    /// <summary>
    /// Build passes a parent that is still switched off, so playOnAwake and the clip are set before
    /// the source can wake. A spatial blend of 0 makes the sound flat, equally loud wherever the
    /// listener is.
    /// </summary>
    private static AudioSource Source(Transform parent, string name, AudioClip? clip, bool loop, float volume, bool playOnAwake = false)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.volume = volume;
        source.playOnAwake = playOnAwake;
        source.spatialBlend = 0f;
        return source;
    }
}
