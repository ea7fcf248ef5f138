using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Flies small sprites (coins, stars) from one screen point to another over the interface. Owns one overlay
/// canvas, made on first use, with one renderer per registered bling type.
/// </summary>
public partial class UIBlinger : Behaviour
{
    private static bool initialised;
    private static UIBlinger? instance;
    private static RectTransform? rectTransform;
    private static Dictionary<string, UIBlingRenderer> blingTypes = new(StringComparer.Ordinal);

    private static void Initialise()
    {
        // A canvas lost with a runtime reset is made again.
        if (initialised && instance is not null && instance) return;
        var go = new GameObject("UIBlingerCanvas");
        rectTransform = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 1;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        go.AddComponent<TarvexCanvasScaler>().referenceResolution = new Vector2(640f, 360f);
        instance = go.AddComponent<UIBlinger>();
        DontDestroyOnLoad(go);
        blingTypes = new Dictionary<string, UIBlingRenderer>(StringComparer.Ordinal);
        initialised = true;
    }

    public static void AddBlingType(string id, Sprite? sprite, int maxCount, BlingParams blingParams)
    {
        Initialise();
        if (blingTypes.ContainsKey(id)) return;
        var go = new GameObject(id, rectTransform);
        var rt = go.AddComponent<RectTransform>();
        var renderer = go.AddComponent<UIBlingRenderer>();
        renderer.Initialise(sprite, maxCount, blingParams);
        rt.localScale = Vector3.One;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        blingTypes[id] = renderer;
    }

    public static void AddBlingType(string id, Sprite? sprite, int maxCount, float size, float speed, float impulseScale, float convergence, float emissionDuration, AnimationCurve scaleOverLifetime) =>
        AddBlingType(id, sprite, maxCount, new BlingParams(size, speed, impulseScale, convergence, emissionDuration, scaleOverLifetime));

    /// <summary>
    /// Flies <paramref name="amount"/> particles of a registered type between two screen points (pixels).
    /// Returns the stream's routine, or null for a burst or an unknown type.
    /// </summary>
    public static Coroutine? Bling(int amount, string id, Vector2 screenPos, Vector2 screenTargetPos, Action? onComplete = null, BlingParams? customBlingParams = null)
    {
        if (!initialised || !blingTypes.TryGetValue(id, out var renderer) || !renderer)
        {
            Debug.LogWarning($"UIBlinger.Bling: no bling type '{id}' is registered");
            return null;
        }
        var screen = new Vector2(Screen.width, Screen.height);
        if (screen.X <= 0f || screen.Y <= 0f) return null;
        return renderer.Bling(amount, screenPos / screen, screenTargetPos / screen, screen.X / screen.Y, customBlingParams, onComplete);
    }

    protected override void LateUpdate()
    {
        foreach (var renderer in blingTypes.Values)
            if (renderer) renderer.Process(Time.deltaTime);
    }

    static UIBlinger() => ProcessState.Register(typeof(UIBlinger), ResetStatics);

    private static void ResetStatics()
    {
        blingTypes = new(StringComparer.Ordinal);
        initialised = false;
        instance = null;
        rectTransform = null;
    }
}
