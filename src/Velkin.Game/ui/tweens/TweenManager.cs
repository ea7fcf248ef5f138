using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Drives every playing tween from one intrusive list per update moment, so starting and stopping are
/// constant-time and a step walks only the playing tweens. One instance lives for the whole run.
/// </summary>
public partial class TweenManager : Behaviour
{
    private static TweenManager? _instance;

    private readonly Dictionary<BaseTween.UpdateType, TweenNode?> startNodes = new()
    {
        [BaseTween.UpdateType.Update] = null,
        [BaseTween.UpdateType.LateUpdate] = null,
        [BaseTween.UpdateType.FixedUpdate] = null,
    };

    public static TweenManager? instance => _instance is { } m && m ? m : null;

    public static void CreateInstance()
    {
        if (instance is not null) return;
        var all = FindObjectsOfTypeAll<TweenManager>().Where(m => m).ToArray();
        if (all.Length > 0)
        {
            _instance = all[0];
            for (int i = 1; i < all.Length; i++) Destroy(all[i].gameObject);
            DontDestroyOnLoad(_instance.gameObject);
            return;
        }
        new GameObject("TweenManager").AddComponent<TweenManager>();
    }

    public static TweenNode Play(BaseTween tween)
    {
        CreateInstance();
        var manager = instance!;
        var node = new TweenNode(tween, tween.updateType);
        var head = manager.startNodes[node.updateType];
        node.next = head;
        if (head is not null) head.prev = node;
        manager.startNodes[node.updateType] = node;
        return node;
    }

    public static void Stop(TweenNode node)
    {
        if (instance is not { } manager) return;
        if (manager.startNodes.TryGetValue(node.updateType, out var head) && head == node) manager.startNodes[node.updateType] = node.next;
        if (node.prev is not null) node.prev.next = node.next;
        if (node.next is not null) node.next.prev = node.prev;
        node.prev = null;
        node.next = null;
    }

    protected override void Awake()
    {
        if (instance is { } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update() => Walk(BaseTween.UpdateType.Update, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void LateUpdate() => Walk(BaseTween.UpdateType.LateUpdate, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        Walk(BaseTween.UpdateType.FixedUpdate, step, Time.timeScale > 0f ? step / Time.timeScale : step);
    }

    private void Walk(BaseTween.UpdateType type, float scaled, float unscaled)
    {
        // The successor is taken first, so a tween that stops itself does not break the walk; tweens started
        // during the walk sit at the head and wait for the next pass.
        var node = startNodes[type];
        while (node is not null)
        {
            var next = node.next;
            var tween = node.tween;
            if (tween) tween.UpdateTween(tween.ignoreTimeScale ? unscaled : scaled);
            node = next;
        }
    }

    static TweenManager() => ProcessState.Register(typeof(TweenManager), ResetStatics);

    private static void ResetStatics()
    {
        _instance = null;
    }
}
