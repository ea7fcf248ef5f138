namespace Velkin.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws: an enabled switch, world bounds, shared materials and
/// per-renderer material copies, and the layer of its object.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Enabled = new();

    private Material?[] materialList = Array.Empty<Material?>();
    private bool ownsMaterials;
    [NotCloned] private int slot = -1;

    /// <summary>Cache of the world bounds, valid while the pose stamp and source version match.</summary>
    [NotCloned] private long boundsStamp = long.MinValue;
    [NotCloned] private int boundsVersion = int.MinValue;
    [NotCloned] private Bounds worldBounds;

    // The normal matrix of the last model matrix drawn, kept until the renderer moves.
    [NotCloned] private Matrix4x4 normalFor;
    [NotCloned] private Matrix4x4 normalUpload;
    [NotCloned] private bool normalValid;

    internal static IReadOnlyList<Renderer> enabledRenderers => Enabled;

    /// <summary>Set each frame by the cameras that drew it.</summary>
    public bool isVisible { get; internal set; }

    public bool receiveShadows { get; set; } = true;

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    /// <summary>Order among blended renderers of one queue; higher draws later.</summary>
    public int sortingOrder { get; set; }

    public Material? sharedMaterial
    {
        get => materialList.Length > 0 ? Live(materialList[0]) : null;
        set
        {
            if (materialList.Length == 0) materialList = new Material?[1];
            materialList[0] = value;
            ownsMaterials = false;
        }
    }

    /// <summary>A copy of the material list; assign an array to change it.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])materialList.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(sharedMaterials));
            materialList = (Material?[])value.Clone();
            ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first access), so changes touch no other renderer.</summary>
    public Material? material
    {
        get
        {
            MakeOwnCopies();
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterials = true;
        }
    }

    public Material?[] materials
    {
        get
        {
            MakeOwnCopies();
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value;
            ownsMaterials = true;
        }
    }

    /// <summary>The world-space box around what it draws.</summary>
    public Bounds bounds
    {
        get
        {
            // The move stamp, not the pose stamp: a body's own renderer must follow the physics' writes too.
            long stamp = transform.moveStamp;
            int v = sourceVersion;
            if (stamp != boundsStamp || v != boundsVersion || stamp == 0)
            {
                worldBounds = ComputeWorldBounds();
                boundsStamp = stamp;
                boundsVersion = v;
            }
            return worldBounds;
        }
    }

    public Bounds localBounds => ComputeLocalBounds();

    internal IReadOnlyList<Material?> materialSlots => materialList;

    /// <summary>A texture bound as "_MainTex" instead of the material's (sprites).</summary>
    internal virtual Texture? mainTextureOverride => null;

    /// <summary>Changes whenever the local bounds might have.</summary>
    internal abstract int sourceVersion { get; }

    internal abstract Bounds ComputeLocalBounds();

    internal virtual Bounds ComputeWorldBounds() => TransformBounds(ComputeLocalBounds(), transform.localToWorldMatrix);

    /// <summary>The mesh and matrix to draw for <paramref name="camera"/>; false when nothing to draw.</summary>
    internal abstract bool PrepareDraw(Camera camera, out Mesh mesh, out Matrix4x4 model);

    /// <summary>
    /// The normal matrix for <paramref name="model"/> as the shader takes it (the inverse, which goes up
    /// transposed as the inverse transpose), computed again only when the model matrix changed.
    /// </summary>
    internal ref readonly Matrix4x4 NormalUpload(in Matrix4x4 model)
    {
        if (!normalValid || model != normalFor)
        {
            Matrix4x4.Invert(model, out normalUpload);
            normalFor = model;
            normalValid = true;
        }
        return ref normalUpload;
    }

    internal override void EngineEnable()
    {
        RenderModule.EnsureRegistered();
        slot = Enabled.Count;
        Enabled.Add(this);
    }

    internal override void EngineDisable()
    {
        if (slot < 0) return;
        int last = Enabled.Count - 1;
        var moved = Enabled[last];
        Enabled[slot] = moved;
        moved.slot = slot;
        Enabled.RemoveAt(last);
        slot = -1;
        isVisible = false;
    }

    internal override void EngineAfterClone(Component source)
    {
        slot = -1;
        boundsStamp = long.MinValue;
        normalValid = false;
        // A copy made from a renderer with its own materials gets its own again.
        if (ownsMaterials)
            for (int i = 0; i < materialList.Length; i++)
                if (materialList[i] is { } m) materialList[i] = new Material(m);
    }

    internal static void ResetAll()
    {
        foreach (var r in Enabled) r.slot = -1;
        Enabled.Clear();
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    private void MakeOwnCopies()
    {
        if (ownsMaterials) return;
        for (int i = 0; i < materialList.Length; i++)
            if (Live(materialList[i]) is { } m)
                materialList[i] = new Material(m) { name = m.name + " (Instance)" };
        ownsMaterials = true;
    }

    private static Material? Live(Material? m) => m is not null && m ? m : null;
}
