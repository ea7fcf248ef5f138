namespace Velkin.Engine.Audio;

/// <summary>Advances every source that has something playing, once per frame after LateUpdate, in the order they started.</summary>
internal sealed class AudioModule : EngineModule
{
    public static readonly AudioModule Instance = new();

    private static bool registered;

    private readonly List<AudioSource> active = new();
    private readonly List<AudioSource> walk = new();

    public override int order => 200;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.RegisterModule(Instance);
    }

    public void Track(AudioSource source)
    {
        EnsureRegistered();
        if (!active.Contains(source)) active.Add(source);
    }

    public override void EndFrame()
    {
        float dt = Time.unscaledDeltaTime;
        // A kept copy and no closure per source: this runs every frame and should allocate nothing.
        walk.Clear();
        walk.AddRange(active);
        foreach (var s in walk)
        {
            bool keep = false;
            if (s)
            {
                try
                {
                    keep = s.Advance(dt);
                }
                catch (Exception e) when (!Runtime.rethrowExceptions)
                {
                    Debug.LogException(e, s);
                }
            }
            if (!keep) active.Remove(s);
        }
        walk.Clear();
    }

    public override void Reset()
    {
        foreach (var s in active.ToArray()) s.Stop();
        active.Clear();
        AudioListener.ResetAll();
        AudioMixerGroup.master.volume = 1f;
    }
}
