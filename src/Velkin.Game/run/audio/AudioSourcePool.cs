/*
 * Plays effects on a ring of child sources built once in Awake. Play takes the source at
 * nextIndex, places and configures it, and moves the index on, whether the sound was played or
 * dropped. Update then keeps the pitch of running sounds in step with the time scale, using the
 * values Play stored in the slot.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Run.Audio;

/// <summary>
/// The scene's fixed set of effect sources, used in turn; no source is made after creation. A source still
/// playing an important sound is skipped and the new sound dropped.
/// </summary>
public sealed class AudioSourcePool : Behaviour
{
    public static AudioSourcePool? instance;

    public AudioMixerGroup? mixerGroup;
    public int numSources = 16;
    public AudioSourcePoolObject[] sources = [];
    public int nextIndex;

    protected override void Awake()
    {
        sources = new AudioSourcePoolObject[numSources];
        for (int i = 0; i < numSources; i++)
        {
            var child = new GameObject("Source_" + i);
            child.transform.SetParent(transform, false);
            var source = child.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.outputAudioMixerGroup = mixerGroup;
            sources[i] = new AudioSourcePoolObject { source = source };
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Play(AudioClip clip, float volume, float pitch, bool spatial3D, bool attach, Transform? parentSource, bool timeScale, bool important)
    {
        if (sources.Length == 0) return;
        var slot = sources[nextIndex];
        // Only the slot whose turn it is gets tested. Moving on before dropping the sound lets the
        // next call try another source; with 16 sources, index 15 wraps to 0.
        if (slot.important && slot.source.isPlaying)
        {
            nextIndex = (nextIndex + 1) % sources.Length;
            return;
        }

        slot.important = important;
        var source = slot.source;
        var placed = source.transform;
        // A 3D sound needs a parent to take its position from; without one it plays flat.
        if (spatial3D && parentSource is not null)
        {
            source.spatialBlend = 1f;
            source.minDistance = 10f;
            source.maxDistance = 50f;
            if (attach)
            {
                // An attached source moves with its parent, while the other branch copies the
                // position once.
                placed.SetParent(parentSource, false);
                placed.localPosition = Vector3.Zero;
            }
            else
            {
                placed.position = parentSource.position;
            }
        }
        else
        {
            source.spatialBlend = 0f;
            source.minDistance = 15f;
            placed.position = Vector3.Zero;
        }

        source.clip = clip;
        source.volume = volume;
        slot.timeScale = timeScale;
        slot.pitch = pitch;
        // Set before playing, so the first moment is not heard at the wrong speed: pitch 1.2 at
        // time scale 0.25 starts at 0.3.
        if (timeScale) source.pitch = Time.timeScale * pitch;
        source.Play();
        nextIndex = (nextIndex + 1) % sources.Length;
    }

    protected override void Update()
    {
        foreach (var slot in sources)
        {
            if (!slot.source) continue;
            // Idle sources go back to normal pitch, so a scaled sound leaves nothing behind for
            // the next one.
            if (!slot.source.isPlaying) slot.source.pitch = 1f;
            else if (slot.timeScale) slot.source.pitch = slot.pitch * Time.timeScale;
        }
    }

    static AudioSourcePool() => ProcessState.Register(typeof(AudioSourcePool), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
