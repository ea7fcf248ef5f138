using Raylib_cs;
using Velkin.Engine.Rendering.Shaders;
using Color = Velkin.Engine.Maths.Color;
using Shader = Velkin.Engine.Rendering.Shaders.Shader;
using Texture2D = Velkin.Engine.Rendering.Textures.Texture2D;

namespace Velkin.Engine.Rendering;

/// <summary>
/// One camera pass: cull (layer mask, frustum, per-layer distance), sort (opaque by queue, shader,
/// material and mesh to save state changes; blended back to front), then submit. Headless, the same
/// pass runs and counts but makes no GL call.
/// </summary>
internal static unsafe class RenderPipeline
{
    /// <summary>Drawn into a camera's render target after its scene; the canvas sets it, as it lies above rendering.</summary>
    internal static Action<Camera, RenderTexture>? targetOverlayPass;

    private struct Item
    {
        public Renderer renderer;
        public Mesh mesh;
        public Material material;
        public Shader shader;
        public Matrix4x4 model;
        public int queue;
        public float distance;
        public bool untextured;
        public bool shadowed;
    }

    private static readonly List<Item> Opaque = new();
    private static readonly List<Item> Blended = new();
    private static readonly List<Item>[] Queues = { Opaque, Blended };
    private static readonly Frustum View = new();
    private static readonly SceneBatch Batch = new();
    private static readonly Vector4[] PointPositions = new Vector4[4];
    private static readonly Vector4[] PointColors = new Vector4[4];
    private static readonly List<(float distance, Light light)> PointCandidates = new();
    private static readonly List<DrawStates.Pending> Warm = new();
    private static int passCounter;
    private static Mesh? skyCube;

    private static readonly Comparison<Item> OpaqueOrder = static (a, b) =>
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.shader.id.CompareTo(b.shader.id);
        if (c != 0) return c;
        c = a.untextured.CompareTo(b.untextured);
        if (c != 0) return c;
        c = a.shadowed.CompareTo(b.shadowed);
        if (c != 0) return c;
        c = a.material.id.CompareTo(b.material.id);
        if (c != 0) return c;
        return a.distance.CompareTo(b.distance);
    };

    private static readonly Comparison<Item> BlendedOrder = static (a, b) =>
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        if (c != 0) return c;
        return b.distance.CompareTo(a.distance);
    };

    public static void RenderCamera(Camera camera, bool withCanvases = true)
    {
        var px = camera.pixelRect;
        if (px.width < 1f || px.height < 1f) return;
        var previous = Camera.current;
        Camera.current = camera;
        try
        {
            var view = camera.worldToCameraMatrix;
            var viewProjection = view * camera.projectionMatrix;
            bool gl = Gpu.available;
            // The target is cleared before the shadow pass draws its map: software GL then runs the host's clear
            // of the window and this one as a single fill. Cleared after the map, the window was filled twice a
            // frame. The first camera into the window finds its map drawn ahead of the host's clear (DrawAhead).
            if (gl) ClearTarget(camera, px);
            bool shadows = ShadowPass.Render(camera, out int casters, out int casterDraws, out int casterTriangles, out int casterVertices);
            var receive = shadows ? ShadowPass.mode : ShadowReceive.None;
            Cull(camera, viewProjection, shadows, out int visible, out int culled);
            Opaque.Sort(OpaqueOrder);
            Blended.Sort(BlendedOrder);
            if (gl) BeginTarget(camera, px);
            if (gl && shadows)
            {
                Rlgl.ActiveTextureSlot(ShadowPass.TextureUnit);
                Rlgl.EnableTexture(ShadowPass.texture);
                Rlgl.ActiveTextureSlot(0);
            }
            int draws = 0, triangles = 0, vertices = 0, shaderChanges = 0, materialChanges = 0;
            passCounter++;
            Batch.BeginPass();
            Shader? lastShader = null;
            bool lastUntextured = false, lastShadowed = false;
            Material? lastMaterial = null;
            ShaderProgram? program = null;
            bool traceDepth = gl && WindowDepth.tracing && IntoWindow(camera);
            Renderer? lastTraced = null;
            foreach (var list in Queues)
            {
                // The sky after the opaque queue: depth-tested at the far plane it shades only the pixels
                // nothing covers, instead of the whole screen before everything is drawn over it.
                if (gl && ReferenceEquals(list, Blended) && camera.clearFlags == CameraClearFlags.Skybox && DrawSky(camera, viewProjection))
                {
                    lastShader = null;
                    lastMaterial = null;
                }
                // A run of small opaque items of one state, drawn as one merged mesh when the state changes or the
                // next item draws alone (so the pass's order holds).
                bool merging = ReferenceEquals(list, Opaque);
                int runFrom = 0, run = 0;
                for (int index = 0; index < list.Count; index++)
                {
                    var item = list[index];
                    bool merged = merging && Mergeable(item);
                    if (run > 0 && !(merged && ReferenceEquals(item.shader, lastShader) && item.untextured == lastUntextured
                        && item.shadowed == lastShadowed && ReferenceEquals(item.material, lastMaterial)))
                    {
                        draws += DrawRun(program, list, runFrom, run, viewProjection, gl);
                        run = 0;
                    }
                    if (!ReferenceEquals(item.shader, lastShader) || item.untextured != lastUntextured || item.shadowed != lastShadowed)
                    {
                        lastShader = item.shader;
                        lastUntextured = item.untextured;
                        lastShadowed = item.shadowed;
                        lastMaterial = null;
                        shaderChanges++;
                        if (gl)
                        {
                            program = ShaderProgram.For(item.shader, item.untextured, item.shadowed ? receive : ShadowReceive.None);
                            if (program is not null) BeginProgram(program, item.shader, camera, viewProjection);
                        }
                    }
                    if (gl && program is null) continue;
                    var overrideTexture = item.renderer.mainTextureOverride;
                    if (!ReferenceEquals(item.material, lastMaterial) || overrideTexture is not null)
                    {
                        lastMaterial = overrideTexture is null ? item.material : null;
                        materialChanges++;
                        DrawStates.Note(DrawStates.For(item.shader, item.material, overrideTexture, item.untextured,
                            item.shadowed ? receive : ShadowReceive.None, IntoWindow(camera)));
                        if (gl) SendMaterial(program!, item.material, overrideTexture);
                    }
                    if (merged)
                    {
                        if (run == 0) runFrom = index;
                        run++;
                    }
                    else
                    {
                        if (gl && !Draw(program!, item.mesh, item.model, viewProjection, item.renderer)) continue;
                        draws++;
                    }
                    if (traceDepth && item.shader.blend == ShaderBlend.Opaque && !ReferenceEquals(item.renderer, lastTraced))
                    {
                        lastTraced = item.renderer;
                        WindowDepth.Written(item.renderer.bounds, viewProjection, px);
                    }
                    triangles += item.mesh.triangleCount;
                    vertices += item.mesh.drawVertexCount;
                }
                if (run > 0) draws += DrawRun(program, list, runFrom, run, viewProjection, gl);
                if (DrawStates.waiting > 0 && IntoWindow(camera))
                {
                    DrawStates.Take(ReferenceEquals(list, Blended), receive, Warm);
                    if (gl && DrawWarm(camera, viewProjection, receive))
                    {
                        lastShader = null;
                        lastMaterial = null;
                    }
                }
            }
            if (gl)
            {
                EndTarget(camera);
                if (withCanvases && camera.targetTexture is { } target && target) targetOverlayPass?.Invoke(camera, target);
            }
            Opaque.Clear();
            Blended.Clear();
            Graphics.Add(new RenderStats(1, draws, triangles, shaderChanges, materialChanges, visible, culled, 0,
                shadows ? 1 : 0, casterDraws, casterTriangles, shadows && ShadowPass.kept ? 1 : 0, vertices, casterVertices, casters));
        }
        finally
        {
            ShadowPass.End();
            // Whatever draws between the cameras (the interface, another target) sees the full depth range.
            if (Gpu.available) WindowDepth.Apply(intoWindow: false);
            Camera.current = previous;
        }
    }

    private static void Cull(Camera camera, Matrix4x4 vp, bool shadows, out int visible, out int culled)
    {
        visible = culled = 0;
        View.Set(vp);
        var t = camera.transform;
        Vector3 eye = t.position, forward = t.forward;
        int mask = camera.cullingMask;
        bool spherical = camera.layerCullSpherical;
        var renderers = Renderer.enabledRenderers;
        // Room for one draw of every renderer: the list grows when the scene gains renderers, not in the frame more of
        // them than ever come into view at once.
        Opaque.EnsureCapacity(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            int layer = r.gameObject.layer;
            if (((mask >> layer) & 1) == 0 || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var b = r.bounds;
            if (!View.Contains(b))
            {
                culled++;
                continue;
            }
            float limit = camera.CullDistance(layer);
            float distance = spherical
                ? Vector3.Distance(eye, b.ClosestPoint(eye))
                : Vector3.Dot(b.center - eye, forward) - Vector3.Dot(Vector3.Abs(forward), b.extents);
            if (limit > 0f && distance > limit)
            {
                culled++;
                continue;
            }
            if (!r.PrepareDraw(camera, out var mesh, out var model)) continue;
            visible++;
            r.isVisible = true;
            float depth = Vector3.DistanceSquared(eye, b.center);
            var slots = r.materialSlots;
            for (int m = 0; m < slots.Count; m++)
            {
                var material = slots[m];
                if (material is null || !material) continue;
                var shader = material.shader;
                if (shader.isSky) continue;
                var item = new Item
                {
                    renderer = r, mesh = mesh, material = material, shader = shader, model = model, queue = material.renderQueue, distance = depth,
                    untextured = Untextured(r, material),
                    shadowed = shadows && r.receiveShadows && shader.receivesShadows && ShadowPass.Reaches(b),
                };
                (item.queue >= 2500 ? Blended : Opaque).Add(item);
            }
        }
    }

    /// <summary>The engine's reset: the merged meshes start again from the first.</summary>
    internal static void Reset() => Batch.Reset();

    // Small, opaque and drawn with its material's own texture: the merged mesh's parts differ in their matrices alone.
    private static bool Mergeable(in Item item) =>
        item.shader.blend == ShaderBlend.Opaque && item.renderer.mainTextureOverride is null && SceneBatch.Takes(item.mesh);

    // Draws a run of mergeable items in the state already set: one alone as it is, more merged. Returns the draws made.
    private static int DrawRun(ShaderProgram? program, List<Item> list, int from, int count, Matrix4x4 viewProjection, bool gl)
    {
        if (!gl) return 1;
        if (count == 1)
        {
            var item = list[from];
            return Draw(program!, item.mesh, item.model, viewProjection, item.renderer) ? 1 : 0;
        }
        int drawn = 0;
        for (int i = from; i < from + count; i++)
        {
            var item = list[i];
            if (!Batch.Fits(item.mesh))
            {
                drawn += DrawMerged(program!, viewProjection);
                Batch.Next();
            }
            Batch.Add(item.mesh, item.model, item.renderer.NormalUpload(item.model));
            // Its own buffers kept ready, for a frame in which it draws alone.
            MeshGpu.Prepare(item.mesh, out _);
        }
        return drawn + DrawMerged(program!, viewProjection);
    }

    // Draws the batch's open run, already in world space, as a range of its mesh.
    private static int DrawMerged(ShaderProgram program, Matrix4x4 viewProjection)
    {
        var (mesh, from, count, indexFrom, indexCount) = Batch.Close();
        if (mesh is null || !MeshGpu.UploadRange(mesh, from, count, indexFrom, indexCount, out var gpu)) return 0;
        if (program.mvp >= 0) ShaderProgram.SetMatrix(program.mvp, viewProjection);
        ShaderProgram.SetMatrix(program.model, Matrix4x4.Identity);
        if (program.normal >= 0) Rlgl.SetUniformMatrix(program.normal, Matrix4x4.Identity);
        gpu.Bind();
        Rlgl.DrawVertexArrayElements(indexFrom, indexCount, null);
        return 1;
    }

    // The states the scene has not drawn yet, each drawn once, hidden, where the pass would draw its own.
    private static bool DrawWarm(Camera camera, Matrix4x4 viewProjection, ShadowReceive receive)
    {
        bool drawn = false;
        foreach (var p in Warm)
        {
            var shader = p.material.shader;
            var program = ShaderProgram.For(shader, p.untextured, p.shadowed ? receive : ShadowReceive.None);
            if (program is null) continue;
            BeginProgram(program, shader, camera, viewProjection);
            SendMaterial(program, p.material, p.mainTexture);
            Draw(program, DrawStates.hiddenMesh, Matrix4x4.Identity, viewProjection);
            drawn = true;
        }
        Warm.Clear();
        return drawn;
    }

    // No texture of its own to sample: the white texture it would get multiplies by exactly 1.
    internal static bool Untextured(Renderer r, Material material)
    {
        if (r.mainTextureOverride is not null) return false;
        var tex = material.TextureFor("_MainTex");
        return tex is null || tex is Cubemap || ReferenceEquals(tex, Texture2D.whiteTexture);
    }

    /// <summary>Binds the camera's target and clears it as its flags ask.</summary>
    private static void ClearTarget(Camera camera, Rect px)
    {
        BindTarget(camera, px);
        if (IntoWindow(camera))
        {
            var flags = camera.clearFlags;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)px.x, (int)px.y, (int)px.width, (int)px.height);
            if (flags is not (CameraClearFlags.Depth or CameraClearFlags.Nothing))
            {
                var colour = (Color32)camera.backgroundColor;
                Rlgl.ClearColor(colour.r, colour.g, colour.b, colour.a);
                Rlgl.DisableDepthMask();
                Rlgl.ClearScreenBuffers();
            }
            WindowDepth.Clear(px, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), asked: flags != CameraClearFlags.Nothing);
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
            return;
        }
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)px.x, (int)px.y, (int)px.width, (int)px.height);
        if (camera.clearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
        var bg = (Color32)camera.backgroundColor;
        Rlgl.ClearColor(bg.r, bg.g, bg.b, bg.a);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private static bool IntoWindow(Camera camera) => camera.targetTexture is not { } target || !target;

    private static void BindTarget(Camera camera, Rect px)
    {
        Rlgl.DrawRenderBatchActive();
        var target = camera.targetTexture;
        if (target is not null && target)
        {
            target.PrepareGpu();
            Rlgl.EnableFramebuffer(target.framebufferId);
        }
        Rlgl.Viewport((int)px.x, (int)px.y, (int)px.width, (int)px.height);
    }

    /// <summary>Binds the target again after the shadow pass bound its map, and sets the scene's state.</summary>
    private static void BeginTarget(Camera camera, Rect px)
    {
        BindTarget(camera, px);
        // The window's cameras draw in this frame's slice of the depth range; a target in the full range.
        WindowDepth.Apply(IntoWindow(camera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Front faces wind clockwise on screen, GL's back faces.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
    }

    private static void EndTarget(Camera camera)
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(ShadowPass.TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTextureCubemap();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (camera.targetTexture is { } t && t) Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The sky cube at the far plane behind what the opaque queue drew; false when there is no sky to draw.</summary>
    private static bool DrawSky(Camera camera, Matrix4x4 viewProjection)
    {
        var material = RenderSettings.skybox;
        if (material is null || !material || !material.shader.isSky) return false;
        if (material.GetTexture("_Tex") is not Cubemap) return false;
        var program = ShaderProgram.For(material.shader);
        if (program is null) return false;
        skyCube ??= MeshBuilder.Box(new Vector3(2f, 2f, 2f), Color.white);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(program.id);
        SendMaterial(program, material);
        float scale = Math.Max(1f, camera.nearClipPlane * 4f);
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(camera.transform.position);
        Draw(program, skyCube, model, viewProjection);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        return true;
    }

    private static void BeginProgram(ShaderProgram program, Shader shader, Camera camera, Matrix4x4 viewProjection)
    {
        // The blend state goes first: a change of blend mode flushes the library's own batch, which unbinds the
        // program in use, and a program bound before it would leave what follows drawn with none.
        switch (shader.blend)
        {
            case ShaderBlend.Opaque:
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
                break;
            case ShaderBlend.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                break;
        }
        Rlgl.EnableShader(program.id);
        if (program.globalsStamp == passCounter) return;
        program.globalsStamp = passCounter;
        ShaderProgram.SetMatrix(program.viewProjection, viewProjection);
        var eye = camera.transform.position;
        program.SetVector3("cameraPos", eye);
        if (program.shadowMatrix >= 0)
        {
            ShaderProgram.SetMatrix(program.shadowMatrix, ShadowPass.receiverMatrix);
            program.SetVector("shadowReceive", ShadowPass.receive);
            program.SetVector("shadowParams", ShadowPass.receiverParameters);
            program.SetInt("shadowMap", ShadowPass.TextureUnit);
        }
        bool fog = RenderSettings.fog;
        program.SetVector("fogParams", new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, fog ? 1f : 0f, 0f));
        program.SetVector("fogColor", RenderSettings.fogColor);
        float k = RenderSettings.ambientIntensity;
        bool flat = RenderSettings.ambientMode == AmbientMode.Flat;
        var sky = RenderSettings.ambientSkyColor * k;
        program.SetVector("ambientSky", sky);
        program.SetVector("ambientEquator", flat ? sky : RenderSettings.ambientEquatorColor * k);
        program.SetVector("ambientGround", flat ? sky : RenderSettings.ambientGroundColor * k);
        var sun = Light.Sun();
        program.SetVector3("lightDirection", sun is null ? Vector3.UnitY : -sun.transform.forward);
        program.SetVector("lightColor", sun is null ? Color.black : sun.color * sun.intensity);
        int count = GatherPointLights(eye);
        program.SetInt("pointLightCount", count);
        if (count > 0)
        {
            program.SetVectors("pointLightPosition", PointPositions.AsSpan(0, count));
            program.SetVectors("pointLightColor", PointColors.AsSpan(0, count));
        }
    }

    private static int GatherPointLights(Vector3 eye)
    {
        PointCandidates.Clear();
        var lights = Light.enabledLights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is { type: not LightType.Directional } l)
                PointCandidates.Add((Vector3.DistanceSquared(eye, l.transform.position), l));
        PointCandidates.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        int n = Math.Min(4, PointCandidates.Count);
        for (int i = 0; i < n; i++)
        {
            var l = PointCandidates[i].light;
            PointPositions[i] = new Vector4(l.transform.position, l.range);
            PointColors[i] = l.color * l.intensity;
        }
        return n;
    }

    private static void SendMaterial(ShaderProgram program, Material material, Texture? mainTexture = null)
    {
        // Uploads and sampling changes bind on the active unit and unbind after, so every texture is made ready
        // before any is bound: otherwise a material's second texture unbinds its first.
        foreach (var p in material.shader.declaredProperties)
        {
            if (program.Location(p.name) < 0) continue;
            if (p.kind == ShaderPropertyKind.Texture2D) Bound2D(material, p.name, mainTexture).BindableId();
            else if (p.kind == ShaderPropertyKind.Cubemap && material.TextureFor(p.name) is Cubemap cube) cube.BindableId();
        }
        int unit = 0;
        foreach (var p in material.shader.declaredProperties)
        {
            switch (p.kind)
            {
                case ShaderPropertyKind.Float:
                    if (material.TryGetValue(p.name, out var f)) program.SetFloat(p.name, f.X);
                    break;
                case ShaderPropertyKind.Vector:
                    if (material.TryGetValue(p.name, out var v)) program.SetVector(p.name, v);
                    break;
                case ShaderPropertyKind.Texture2D:
                {
                    // A sampler the program does not use (its untextured variant) needs nothing bound.
                    if (program.Location(p.name) < 0) break;
                    uint id = Bound2D(material, p.name, mainTexture).BindableId();
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(id);
                    program.SetInt(p.name, unit);
                    unit++;
                    break;
                }
                case ShaderPropertyKind.Cubemap:
                {
                    if (material.TextureFor(p.name) is not Cubemap cube) break;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTextureCubemap(cube.BindableId());
                    program.SetInt(p.name, unit);
                    unit++;
                    break;
                }
            }
        }
        Rlgl.ActiveTextureSlot(0);
    }

    // The texture a 2D sampler gets: the override for the main texture, the material's, or white.
    private static Texture Bound2D(Material material, string property, Texture? mainTexture)
    {
        var tex = mainTexture is not null && property == "_MainTex" ? mainTexture : material.TextureFor(property);
        return tex is null || tex is Cubemap ? Texture2D.whiteTexture : tex;
    }

    private static bool Draw(ShaderProgram program, Mesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Renderer? renderer = null)
    {
        if (!MeshGpu.Prepare(mesh, out var gpu)) return false;
        // The world shaders take the view-projection once a pass and only the model (and normal) matrix a draw.
        if (program.mvp >= 0) ShaderProgram.SetMatrix(program.mvp, model * viewProjection);
        ShaderProgram.SetMatrix(program.model, model);
        if (program.normal >= 0)
        {
            if (renderer is not null) Rlgl.SetUniformMatrix(program.normal, renderer.NormalUpload(model));
            else
            {
                Matrix4x4.Invert(model, out var inverse);
                Rlgl.SetUniformMatrix(program.normal, inverse);
            }
        }
        gpu.Bind();
        Rlgl.DrawVertexArrayElements(0, gpu.indexCount, null);
        return true;
    }
}
