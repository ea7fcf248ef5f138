/*
 * Keeps one four-vertex mesh per renderer and rebuilds it lazily. The property setters only raise
 * a change counter; PrepareDraw compares it with the count the mesh was built for and calls Build
 * on a mismatch, so several edits between draws cost one rebuild. The counter also serves as the
 * source version.
 */
namespace Velkin.Engine.Rendering;

/// <summary>Draws a sprite as a quad in the object's xy plane (facing −z), tinted, optionally flipped.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? spriteValue;
    private Color tint = Color.white;
    private bool flipXValue, flipYValue;
    private int changes;
    [NotCloned] private Mesh? quad;
    /// <summary>
    /// Starts at -1 while the counter starts at 0, so the first draw with a sprite builds the quad.
    /// </summary>
    [NotCloned] private int builtFor = -1;

    public Sprite? sprite
    {
        // A reference that is set but tests false reads as null, so the other members need only a
        // null check.
        get => spriteValue is not null && spriteValue ? spriteValue : null;
        set { spriteValue = value; changes++; }
    }

    public Color color
    {
        get => tint;
        set { tint = value; changes++; }
    }

    public bool flipX
    {
        get => flipXValue;
        set { flipXValue = value; changes++; }
    }

    public bool flipY
    {
        get => flipYValue;
        set { flipYValue = value; changes++; }
    }

    internal override int sourceVersion => changes;

    /// <summary>The sprite's texture is bound in place of the material's, so one material serves every sprite.</summary>
    internal override Texture? mainTextureOverride => sprite?.texture;

    internal override Bounds ComputeLocalBounds() => sprite?.bounds ?? default;

    internal override void EngineAwake()
    {
        if (sharedMaterial is null) sharedMaterial = new Material(Shader.Find(Shader.TransparentName)!) { name = "Sprite" };
    }

    internal override bool PrepareDraw(Camera camera, out Mesh mesh, out Matrix4x4 model)
    {
        model = transform.localToWorldMatrix;
        // Both out values are set before the early return; without a sprite the mesh may still be
        // empty.
        mesh = quad ??= new Mesh { name = "Sprite" };
        var s = sprite;
        if (s is null) return false;
        if (builtFor != changes) Build(s);
        return true;
    }

    private void Build(Sprite s)
    {
        builtFor = changes;
        var b = s.bounds;
        var drawn = s.PaddedArea(Rect.MinMaxRect(b.min.X, b.min.Y, b.max.X, b.max.Y));
        Vector2 min = drawn.min, max = drawn.max;
        var uv = s.outerUV;
        // Flips swap UV ends and leave the corners in place: u from 0.25 to 0.5 becomes 0.5 to
        // 0.25.
        float u0 = flipXValue ? uv.Z : uv.X, u1 = flipXValue ? uv.X : uv.Z;
        float v0 = flipYValue ? uv.W : uv.Y, v1 = flipYValue ? uv.Y : uv.W;
        quad!.Clear();
        // Corners run bottom-left, top-left, top-right, bottom-right; the UVs and triangle indices
        // rely on this order.
        quad.vertices = [new(min.X, min.Y, 0f), new(min.X, max.Y, 0f), new(max.X, max.Y, 0f), new(max.X, min.Y, 0f)];
        quad.uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        Color32 c = tint;
        quad.colors32 = [c, c, c, c];
        quad.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        quad.triangles = [0, 1, 2, 0, 2, 3];
    }
}
