using Velkin.Game.Base;

namespace Velkin.Game.Run.Effects;

/// <summary>Plays one animator state from a chosen or random point.</summary>
public class AnimationTimeOffset : Behaviour
{
    public bool randomTime = true;
    public float playbackSpeed = 1f;
    public int layerIndex;

    /// <summary>Normalised start time, 0 to 1, used when <see cref="randomTime"/> is off.</summary>
    public float time;
    public string stateName = "";
    public Animator? animator;

    private bool started;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        started = true;
        PlayState();
        if (animator is not null) animator.speed = playbackSpeed;
    }

    protected override void OnEnable()
    {
        // The first enable comes before the start, which plays the state itself.
        if (started) PlayState();
    }

    private void PlayState()
    {
        if (animator is null) return;
        float at = randomTime ? RandomStreams.Of(RandomStream.Cosmetic).Range(0f, 1f) : time;
        animator.Play(stateName, layerIndex, at);
    }
}
