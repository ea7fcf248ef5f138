/*
 * Keeps the live particles of a bling type and turns them into a mesh. Bling adds particles at
 * once or through the Stream coroutine, and both ways end in EmitBurstBling. UIBlinger's
 * LateUpdate calls Process, which steps the particles, removes arrivals and runs completion
 * callbacks. Adding and stepping mark the vertices dirty, so OnPopulateMesh rebuilds the quads
 * from the current list; until then positions stay in viewport units.
 */
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>Draws the live particles of one bling type as textured quads in one mesh and moves them each frame.</summary>
public partial class UIBlingRenderer : MaskableGraphic
{
    private Sprite? sprite;
    private int maxCount;
    private UIBlinger.BlingParams blingParams = new();
    private readonly List<Item> activeItems = new();
    private readonly List<ActionCounter> activeCounters = new();
    private Texture? _texture;
    private readonly UIVertex[] uiVerts = new UIVertex[4];
    private readonly Vector2[] uvs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];
    private readonly Vector2[] pos = new Vector2[4];

    public Texture? texture => _texture;

    public override Texture mainTexture => _texture is { } t && t ? t : Texture2D.whiteTexture;

    internal int activeCount => activeItems.Count;

    internal int pendingCounters => activeCounters.Count;

    public void Initialise(Sprite? sprite, int maxCount, UIBlinger.BlingParams blingParams)
    {
        this.sprite = sprite;
        this.maxCount = maxCount;
        this.blingParams = blingParams;
        _texture = sprite?.texture;
        // Both lists are emptied together, so no counter is left waiting for particles that are
        // gone; dropped callbacks do not run.
        activeItems.Clear();
        activeCounters.Clear();
    }

    public Coroutine? Bling(int amount, Vector2 viewportPos, Vector2 viewportTarget, float aspect, Action? onComplete) =>
        Bling(amount, viewportPos, viewportTarget, aspect, null, onComplete);

    public Coroutine? Bling(int amount, Vector2 viewportPos, Vector2 viewportTarget, float aspect, UIBlinger.BlingParams? customBlingParams, Action? onComplete)
    {
        var p = customBlingParams ?? blingParams;
        if (p.maxEmissionDuration > 0f) return StartCoroutine(Stream(amount, viewportPos, viewportTarget, aspect, p, onComplete));
        EmitBurstBling(amount, viewportPos, viewportTarget, aspect, p, onComplete);
        return null;
    }

    private System.Collections.IEnumerator Stream(int amount, Vector2 viewportPos, Vector2 viewportTarget, float aspect, UIBlinger.BlingParams p, Action? onComplete)
    {
        // A stopped clock gives no frame step: emit one per frame rather than divide by zero.
        float dt = Time.deltaTime;
        // The rate is fixed from the first frame's step: 100 particles over 1 s at 0.02 s per
        // frame gives 100 / 50 = 2 per frame. The minimum of 1 keeps the loop ending, so 10
        // particles over that second are out after 10 frames.
        int perFrame = dt > 0f ? Math.Max((int)Math.Round(amount / (p.maxEmissionDuration / dt), MidpointRounding.ToEven), 1) : 1;
        int remaining = amount;
        while (remaining > 0)
        {
            int n = Math.Min(perFrame, remaining);
            // Each frame's group registers its own counter, so onComplete runs once per group, not
            // once per stream.
            EmitBurstBling(n, viewportPos, viewportTarget, aspect, p, onComplete);
            remaining -= n;
            yield return null;
        }
    }

    private void EmitBurstBling(int amount, Vector2 viewportPos, Vector2 viewportTarget, float aspect, UIBlinger.BlingParams p, Action? onComplete)
    {
        if (amount <= 0) return;
        for (int i = 0; i < amount; i++)
        {
            var impulse = RandomStreams.Of(RandomStream.Cosmetic).insideUnitCircle * p.impulseScale;
            // A viewport unit is shorter vertically on a wide screen; scaling by width / height
            // keeps the kick circular in pixels. At 1920 × 1080, 0.1 across is 192 pixels, and 0.1
            // × 1.78 upwards is 192 too.
            impulse.Y *= aspect;
            activeItems.Add(new Item(p, viewportPos, viewportTarget, impulse));
        }
        if (onComplete is not null) activeCounters.Add(new ActionCounter { count = amount, callback = onComplete });
        SetVerticesDirty();
    }

    public void Process(float deltaTime)
    {
        if (activeItems.Count == 0) return;
        // Runs backwards so that RemoveAt shifts only particles already stepped, and particles
        // added by a callback wait for the next call.
        for (int i = activeItems.Count - 1; i >= 0; i--)
        {
            if (!activeItems[i].Step(deltaTime)) continue;
            activeItems.RemoveAt(i);
            if (activeCounters.Count == 0) continue;
            // Arrivals count against the oldest counter, whichever call emitted them: with
            // counters of 3 and 2 waiting, the first three arrivals complete the first.
            var counter = activeCounters[0];
            counter.count--;
            if (counter.count > 0) continue;
            activeCounters.RemoveAt(0);
            counter.callback?.Invoke();
        }
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        float w = r.width, h = r.height;
        Color32 c = color;
        foreach (var item in activeItems)
        {
            float s = item.size;
            var p = item.pos;
            // Maps viewport 0 to 1 onto a rectangle centred on the origin, then steps back half a
            // side. With p.X 0.75, width 640 and side 20, x0 is 160 - 10 = 150.
            float x0 = (p.X - 0.5f) * w - s / 2f, y0 = (p.Y - 0.5f) * h - s / 2f;
            pos[0] = new Vector2(x0, y0 + s);
            pos[1] = new Vector2(x0 + s, y0 + s);
            pos[2] = new Vector2(x0 + s, y0);
            pos[3] = new Vector2(x0, y0);
            int b = vh.currentVertCount;
            for (int i = 0; i < 4; i++)
            {
                var v = UIVertex.simpleVert;
                v.position = new Vector3(pos[i], 0f);
                v.color = c;
                v.uv0 = new Vector4(uvs[i], 0f, 0f);
                uiVerts[i] = v;
                vh.AddVert(v);
            }
            // Corners run clockwise from the top left, in step with uvs; the two triangles share
            // the diagonal from corner 0 to corner 2 and wind the same way.
            vh.AddTriangle(b, b + 2, b + 1);
            vh.AddTriangle(b, b + 3, b + 2);
        }
    }
}
