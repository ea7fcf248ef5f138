/*
 * Runs a time value between 0 and duration and hands the curve's output to the subclass through
 * Apply. Init runs once, on first use, and calls OnInit so the target is found before the first
 * Apply. Play registers the tween with TweenManager, which then calls UpdateTween on its steps
 * until Stop removes the node. UpdateTime does the stepping and decides by mode what happens at an
 * end. Time belongs to the position, not the direction: a backward run goes from duration down to
 * 0.
 */
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Animates one property along <see cref="curve"/> over <see cref="duration"/> seconds; the shared
/// <see cref="TweenManager"/> steps every playing tween.
/// </summary>
public abstract partial class BaseTween : Behaviour
{
    private Action? tweenStartHandlers;
    private Action? tweenStopHandlers;

    /// <summary>
    /// Tied to the position, not to the run: a backward run fires onEnd when it starts at duration
    /// and onBegin when it reaches 0.
    /// </summary>
    public UIEvent onBegin = new();
    public UIEvent onEnd = new();
    public TweenMode mode = TweenMode.Once;
    /// <summary>
    /// Read when Play creates the node, so a change during play takes effect only at the next
    /// start.
    /// </summary>
    public UpdateType updateType = UpdateType.Update;
    public float duration = 1f;
    public bool playOnAwake = true;
    public bool ignoreTimeScale;
    public bool resetOnDisable = true;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// A fraction of duration, not seconds: 0.25 with a duration of 2 starts at 0.5 s.
    /// </summary>
    public float startTime;
    public bool randomStart;
    public bool paused;

    private float time;
    private int count;
    /// <summary>
    /// Whether the next OnEnable starts the tween. Init loads it from playOnAwake; Play and Stop on
    /// an inactive object overwrite it.
    /// </summary>
    private bool playNextEnable = true;
    private bool isInit;
    /// <summary>
    /// Marks this instance's own place in the manager's list; a copy sharing it could unlink this
    /// tween.
    /// </summary>
    [NotCloned] private TweenManager.TweenNode? tweenNode;
    private bool _isPlaying;
    private bool _isForward = true;

    public event Action? onTweenStart
    {
        add => tweenStartHandlers += value;
        remove => tweenStartHandlers -= value;
    }

    public event Action? onTweenStop
    {
        add => tweenStopHandlers += value;
        remove => tweenStopHandlers -= value;
    }

    public bool isPlaying => _isPlaying;
    public bool isForward => _isForward;
    public float progress => duration > 0f ? time / duration : 0f;
    /// <summary>
    /// Exact comparison works because Once sets time to exactly duration or 0 on finishing.
    /// </summary>
    public bool isAtEnd => time == duration;
    public bool isAtBeginning => time == 0f;
    public bool isComplete => _isForward ? isAtEnd : isAtBeginning;

    /// <summary>The current time in seconds.</summary>
    public float currentTime => time;

    /// <summary>Sets the property for a curve output.</summary>
    protected abstract void Apply(float value);

    /// <summary>Finds the tween's target.</summary>
    protected virtual void OnInit() { }

    protected override void OnEnable()
    {
        if (!isInit) Init();
        if (playNextEnable) Play();
    }

    protected override void OnDisable()
    {
        if (_isPlaying) Stop();
        if (resetOnDisable)
        {
            // Must follow Stop, which may clear playNextEnable on an inactive object; the next
            // line then restores it.
            Reset(true);
            playNextEnable = playOnAwake;
        }
        else
        {
            // Without a reset, enabling the object again does not resume the tween unless Play is
            // called meanwhile.
            playNextEnable = false;
        }
    }

    protected override void OnDestroy()
    {
        // Unlinks the node without calling the stop handlers.
        if (tweenNode is not null) TweenManager.Stop(tweenNode);
        tweenNode = null;
    }

    public void Play()
    {
        // Has to come first, because Init overwrites playNextEnable, which the inactive branch
        // sets.
        if (!isInit) Init();
        if (!gameObject.activeInHierarchy)
        {
            playNextEnable = true;
            return;
        }
        if (_isPlaying) return;
        // A random start takes priority over startTime and direction. A backward run otherwise
        // starts at duration.
        time = randomStart ? RandomStreams.Of(RandomStream.Cosmetic).Range(0f, duration) : _isForward ? startTime * duration : duration;
        _isPlaying = true;
        tweenNode = TweenManager.Play(this);
        tweenStartHandlers?.Invoke();
        if (time == 0f) onBegin.Invoke();
        else if (time == duration) onEnd.Invoke();
        // A zero step applies the starting value at once instead of waiting for the manager.
        UpdateTime(0f);
    }

    public void Stop()
    {
        if (!isInit) Init();
        if (!gameObject.activeInHierarchy) playNextEnable = false;
        if (!_isPlaying) return;
        _isPlaying = false;
        if (tweenNode is not null) TweenManager.Stop(tweenNode);
        tweenNode = null;
        count = 0;
        tweenStopHandlers?.Invoke();
    }

    public void ReverseAndPlay()
    {
        if (!isInit) Init();
        // A running tween turns round at its current time, since Play returns early; an idle one
        // gets a fresh start time from Play.
        _isForward = !_isForward;
        Play();
    }

    public void Reset(bool beginning)
    {
        if (!isInit) Init();
        if (beginning)
        {
            time = startTime * duration;
            _isForward = true;
        }
        else
        {
            time = duration;
            _isForward = false;
        }
        // Lets PingPongOnce make its return leg again. Reset does not stop a playing tween; it
        // continues from the new time.
        count = 0;
        UpdateTime(0f);
    }

    public void ResetAndPlay(bool beginning)
    {
        Reset(beginning);
        Play();
    }

    /// <summary>Applies the curve at <paramref name="progress"/> without moving the tween's time.</summary>
    public void SetProgress(float progress)
    {
        if (!isInit) Init();
        Apply(curve.Evaluate(progress));
    }

    public void UpdateTween(float deltaTime)
    {
        if (!isInit) Init();
        // Pausing only holds the time; the tween stays registered and isPlaying stays true.
        if (!paused) UpdateTime(deltaTime);
    }

    private void Init()
    {
        count = 0;
        // Set before UpdateTime, which does nothing until the tween is initialised.
        isInit = true;
        _isPlaying = false;
        _isForward = true;
        playNextEnable = playOnAwake;
        OnInit();
        UpdateTime(0f);
    }

    private void UpdateTime(float dt)
    {
        // A zero, negative or NaN duration ends here, so no division by it takes place and Apply
        // is not called.
        if (!isInit || !(duration > 0f)) return;
        time += _isForward ? dt : -dt;
        if (_isForward ? time < duration : time > 0f)
        {
            Apply(curve.Evaluate(time / duration));
            return;
        }
        if (_isForward) onEnd.Invoke();
        else onBegin.Invoke();
        switch (mode)
        {
            case TweenMode.Once:
                // Pinned before Stop so stop handlers already see isComplete as true. The final
                // Apply below runs after them.
                time = _isForward ? duration : 0f;
                Stop();
                break;
            case TweenMode.Loop:
                // Wrapped into [0, duration) either way: a backward loop comes round to the end instead of sinking below 0.
                time = _isForward ? time % duration : duration - (-time % duration);
                break;
            case TweenMode.PingPong:
                // Must precede the flip, because Reflect reads the direction that caused the
                // overshoot.
                Reflect();
                _isForward = !_isForward;
                // Returns early while the tween is playing, which preserves the folded time.
                Play();
                break;
            case TweenMode.PingPongOnce:
                Reflect();
                // A count of 0 means the first leg has just ended, so it turns back; the next end
                // stops it, and Stop clears the count.
                if (count <= 0)
                {
                    _isForward = !_isForward;
                    Play();
                    count++;
                }
                else
                {
                    Stop();
                }
                break;
        }
        Apply(curve.Evaluate(time / duration));
    }

    // The overshoot past an end is folded back inside.
    private void Reflect()
    {
        // With duration 1, a forward 1.2 becomes 0.8 and a backward -0.2 becomes 0.2.
        float r = time % duration;
        time = _isForward ? duration - r : -r;
    }
}
