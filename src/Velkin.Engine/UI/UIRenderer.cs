using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;

namespace Velkin.Engine.UI;

/// <summary>
/// Draws the canvases after the cameras, in one pass of batched triangles through rlgl: vertices go
/// from each graphic's local space to screen pixels (overlay canvases directly, camera canvases through
/// their camera) into <see cref="UIBatch"/>; texture switches and mask rectangles (scissor) split the batch. Custom-shader
/// attributes (UV1 to UV3, normal, tangent) stay in the mesh for graphics that bring their own material.
/// Camera canvases whose camera renders into a target are left out here and drawn into that target by the
/// camera's own pass (<see cref="DrawInto"/>).
/// </summary>
internal static class UIRenderer
{
    private static readonly List<DrawItem> Items = new();
    private static readonly List<Canvas> Targeted = new();

    /// <summary>The screen's canvases, after every camera.</summary>
    public static void Draw(List<Canvas> roots)
    {
        if (!Gpu.available) return;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].targetCamera is not null) roots.RemoveAt(i);
        DrawPass(roots, Screen.width, Screen.height);
    }

    /// <summary>The canvases drawn through <paramref name="camera"/> into its render target, after its scene.</summary>
    public static void DrawInto(Camera camera, RenderTexture target)
    {
        if (!Gpu.available) return;
        Targeted.Clear();
        foreach (var c in UIModule.SortedRootsForDrawing())
            if (ReferenceEquals(c.targetCamera, camera)) Targeted.Add(c);
        if (Targeted.Count == 0 || target.PrepareGpu() == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.framebufferId);
        Rlgl.Viewport(0, 0, target.width, target.height);
        DrawPass(Targeted, target.width, target.height);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Targeted.Clear();
    }

    private static void DrawPass(List<Canvas> roots, int width, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, screenH, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        UIBatch.Begin();
        Rect? scissor = null;
        foreach (var canvas in roots)
        {
            if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace && canvas.worldCamera is null) continue;
            var cam = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.eventCamera;
            CanvasWalk.Collect(canvas, Items);
            var rootToWorld = canvas.transform.localToWorldMatrix;
            foreach (var item in Items)
            {
                if (item.hidden || item.alpha <= 0f) continue;
                var g = item.graphic;
                if (g is Text t && t.atlasGeneration != GlyphAtlas.generation) t.SetVerticesDirty();
                var mesh = g.BuiltMesh();
                if (mesh.currentIndexCount == 0) continue;

                Rect? clip = item.clip is { } c ? ToScreen(c, rootToWorld, cam, screenH) : null;
                if (clip != scissor)
                {
                    UIBatch.Flush();
                    Rlgl.DrawRenderBatchActive();
                    if (clip is { } s)
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor((int)s.x, (int)s.y, (int)MathF.Ceiling(s.width), (int)MathF.Ceiling(s.height));
                    }
                    else Rlgl.DisableScissorTest();
                    scissor = clip;
                }

                uint tex = g.mainTexture.BindableId();
                var m = g.transform.localToWorldMatrix;
                var tint = g.tint;
                float a = tint.a * item.alpha;
                // A graphic with its own interface shader (distance-field images) draws outside the batch.
                if (UIMaterialDraw.Handles(g.materialForRendering))
                {
                    UIBatch.Flush();
                    if (DrawWithMaterial(g, mesh, m, cam, width, screenH, tint, a, tex)) continue;
                }
                UIBatch.SetTexture(tex);
                Append(mesh, m, cam, screenH, tint, a);
            }
        }
        UIBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (scissor is not null) Rlgl.DisableScissorTest();
        // One stack holds both pushes: the model-view came last, so it comes off first.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
    }

    private static bool DrawWithMaterial(Graphic g, VertexHelper mesh, Matrix4x4 m, Camera? cam, int width, int screenH, Color tint, float a, uint tex) =>
        UIMaterialDraw.Draw(g.materialForRendering!, mesh, m, cam, new Vector2(width, screenH), tint, a, tex);

    // The mesh's triangles in screen pixels, coloured by the tint and alpha.
    private static void Append(VertexHelper mesh, Matrix4x4 m, Camera? cam, int screenH, Color tint, float a)
    {
        var verts = mesh.vertexSpan;
        var indices = mesh.indexSpan;
        var output = UIBatch.Append(indices.Length);
        // A white opaque tint leaves the colours as they are; Mul would return each byte unchanged.
        bool plain = tint.r == 1f && tint.g == 1f && tint.b == 1f && a == 1f;
        for (int i = 0; i < indices.Length; i++)
        {
            ref readonly var v = ref verts[indices[i]];
            var world = Vector3.Transform(v.position, m);
            ref var o = ref output[i];
            if (cam is null)
            {
                o.x = world.X;
                o.y = screenH - world.Y;
            }
            else
            {
                var p = ToScreen(world, cam, screenH);
                o.x = p.X;
                o.y = p.Y;
            }
            // Texture rows are stored bottom row first; GL's t runs the same way.
            o.u = v.uv0.X;
            o.v = v.uv0.Y;
            o.color = plain ? v.color : new Color32(Mul(v.color.r, tint.r), Mul(v.color.g, tint.g), Mul(v.color.b, tint.b), Mul(v.color.a, a));
        }
    }

    // World to screen pixels with y down (rlgl's orthographic space).
    internal static Vector2 ToScreen(Vector3 world, Camera? cam, int screenH)
    {
        if (cam is null) return new Vector2(world.X, screenH - world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, screenH - s.Y);
    }

    private static Rect ToScreen(Rect rootLocal, Matrix4x4 rootToWorld, Camera? cam, int screenH)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var w = Vector3.Transform(new Vector3(i < 2 ? rootLocal.xMin : rootLocal.xMax, i % 2 == 0 ? rootLocal.yMin : rootLocal.yMax, 0f), rootToWorld);
            var s = ToScreen(w, cam, screenH);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, screenH - s.Y); y1 = MathF.Max(y1, screenH - s.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static byte Mul(byte c, float f) => (byte)Math.Clamp((int)(c * f + 0.5f), 0, 255);
}
