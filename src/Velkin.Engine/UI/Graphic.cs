namespace Velkin.Engine.UI;

/// <summary>
/// Something drawn on a canvas. Its mesh is filled by <see cref="OnPopulateMesh"/> in the rect
/// transform's local space, then passed through the mesh modifiers on the object, and kept until marked
/// dirty. Drawing multiplies the vertex colours by the cross-fade tint and the canvas-group alpha.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color colorValue = Color.white;
    private Material? materialValue;

    [NotCloned] private bool verticesDirty = true;
    [NotCloned] private VertexHelper? built;
    [NotCloned] internal Color tint = Color.white;
    [NotCloned] private ColorFade? fade;

    public Color color
    {
        get => colorValue;
        set { if (colorValue != value) { colorValue = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 raycastPadding { get; set; }

    /// <summary>A material with a custom shader; none draws with the plain interface shader.</summary>
    public virtual Material? material
    {
        get => materialValue;
        set { materialValue = value; SetMaterialDirty(); }
    }

    public Material? materialForRendering => material;

    /// <summary>The texture sampled by UV0; white when the graphic has none.</summary>
    public virtual Texture mainTexture => Texture2D.whiteTexture;

    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>Draw order on its canvas, from the last frame's draw walk (-1 when not drawn).</summary>
    public int depth
    {
        get => depthValue;
        internal set => depthValue = value;
    }

    [NotCloned] private int depthValue = -1;

    internal bool isVerticesDirty => verticesDirty;

    public virtual void SetVerticesDirty() => verticesDirty = true;

    public virtual void SetMaterialDirty() { }

    public virtual void SetLayoutDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>How many meshes have been filled since start-up (tests and benchmarks read it).</summary>
    internal static long meshFills;

    /// <summary>Refills the mesh now if it is dirty and returns it.</summary>
    internal VertexHelper BuiltMesh()
    {
        built ??= new VertexHelper();
        if (!verticesDirty) return built;
        verticesDirty = false;
        meshFills++;
        built.Clear();
        OnPopulateMesh(built);
        foreach (var c in gameObject.componentList)
            if (c is IMeshModifier m && c is Behaviour { isActiveAndEnabled: true }) m.ModifyMesh(built);
        return built;
    }

    public virtual void Rebuild() => BuiltMesh();

    /// <summary>Whether a screen point over this graphic's rectangle counts as a hit; subclasses may refine it.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        return CanvasGroup.BlocksRaycasts(transform);
    }

    /// <summary>Fades the drawing tint (not <see cref="color"/>) to <paramref name="targetColor"/>.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha) return;
        var target = targetColor;
        if (!useRGB) target = new Color(tint.r, tint.g, tint.b, targetColor.a);
        if (!useAlpha) target = new Color(targetColor.r, targetColor.g, targetColor.b, tint.a);
        if (duration <= 0f || !isActiveAndEnabled)
        {
            tint = target;
            fade = null;
            return;
        }
        fade = new ColorFade(tint, target, duration, ignoreTimeScale);
        UIModule.TrackFade(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(tint.r, tint.g, tint.b, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>The drawing tint the cross-fades move (the vertex colours are multiplied by it).</summary>
    public Color canvasRendererColor => tint;

    /// <summary>Advances a running fade; false when it has finished.</summary>
    internal bool StepFade()
    {
        if (fade is not { } f) return false;
        float dt = f.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        f.elapsed += dt;
        float t = Mathf.Clamp01(f.elapsed / f.duration);
        tint = Color.Lerp(f.from, f.to, t);
        if (t >= 1f) { fade = null; return false; }
        fade = f;
        return true;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        SetAllDirty();
    }

    internal override void EngineDisable()
    {
        SetLayoutDirty();
        base.EngineDisable();
    }

    internal override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        SetAllDirty();
    }

    private struct ColorFade(Color from, Color to, float duration, bool ignoreTimeScale)
    {
        public Color from = from, to = to;
        public float duration = duration, elapsed;
        public bool ignoreTimeScale = ignoreTimeScale;
    }
}
