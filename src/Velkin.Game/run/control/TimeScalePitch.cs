namespace Velkin.Game.Run.Control;

/// <summary>Keeps a sound's pitch in step with the time scale.</summary>
public class TimeScalePitch : Behaviour
{
    public float startPitch = 1f;
    public AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source is not null) startPitch = source.pitch;
    }

    protected override void Update()
    {
        if (source is not null) source.pitch = startPitch * Time.timeScale;
    }
}
