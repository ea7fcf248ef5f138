using Raylib_cs;
using Shader = Velkin.Engine.Rendering.Shaders.Shader;

namespace Velkin.Engine.Rendering.Shadows;

/// <summary>
/// The directional light's shadow for one camera pass. The map covers a sphere around the camera's view out to
/// the shadow distance in force (a sphere, so the map keeps its size as the camera turns), moves in whole texels
/// (so edges do not crawl as the camera moves), and holds every caster the light can see across it. Headless the
/// pass fits and counts but makes no GL call.
/// </summary>
internal static unsafe class ShadowPass
{
    /// <summary>The texture unit the receivers read the map from; materials bind from unit 0 up.</summary>
    public const int TextureUnit = 7;

    private static readonly ShadowMap Map = new();
    private static readonly List<(Renderer renderer, Mesh mesh, Matrix4x4 model)> Casters = new();
    private static readonly Frustum View = new();
    private static readonly CasterBatch Batch = new();
    private static ShaderProgram? caster;
    // What the map holds: the light's view and each caster's mesh, its version and its placement. A pass that would
    // draw the same keeps it, so a still scene draws its map once: under software GL the map is a scene of its own,
    // and its hand-over to the receivers makes the window's frame a second scene too.
    private static readonly List<(Mesh mesh, int version, Matrix4x4 model)> Held = new();
    private static Matrix4x4 heldLight;
    private static int heldGeneration = -1;

    /// <summary>Whether the pass in progress has a shadow for its receivers.</summary>
    public static bool active { get; private set; }

    public static ShadowReceive mode { get; private set; }

    /// <summary>World to the map's texture coordinates and depth, each 0..1.</summary>
    public static Matrix4x4 shadowMatrix { get; private set; }

    /// <summary>The light's view and projection of the last pass.</summary>
    public static Matrix4x4 lightViewProjection { get; private set; }

    /// <summary>Normal offset in world units, where the fade towards the shadow distance starts, 1 / its length.</summary>
    public static Vector4 receive { get; private set; }

    /// <summary>Shadow strength, map size in texels, depth bias in map depth, the depth past which no caster was drawn (1).</summary>
    public static Vector4 parameters { get; private set; }

    /// <summary><see cref="shadowMatrix"/> with its depth in the slice of the depth range the map was drawn in (<see cref="ShadowMapSlices"/>).</summary>
    public static Matrix4x4 receiverMatrix { get; private set; }

    /// <summary><see cref="parameters"/> for that slice: the bias scaled to it, and its nearer end's depth past which nothing was drawn.</summary>
    public static Vector4 receiverParameters { get; private set; }

    // The depth range the map holds its casters in.
    private static double sliceNear, sliceFar = 1.0;

    /// <summary>The sphere the map covers: a receiver outside it reads no shadow, so it draws without the lookup.</summary>
    public static Vector4 sphere { get; private set; }

    /// <summary>World size of one texel in the last pass.</summary>
    public static float texelSize { get; private set; }

    public static uint texture => Map.depthTexture;

    /// <summary>The shadow a receiver reads under <paramref name="sun"/> with the quality settings in force.</summary>
    public static ShadowReceive ModeFor(Light? sun)
    {
        if (QualitySettings.shadows == ShadowQuality.Disable || sun is null || sun.shadows == LightShadows.None || !(sun.shadowStrength > 0f)) return ShadowReceive.None;
        return QualitySettings.shadows == ShadowQuality.All && sun.shadows == LightShadows.Soft ? ShadowReceive.Soft : ShadowReceive.Hard;
    }

    /// <summary>Whether a receiver with these bounds can be in the map's reach.</summary>
    public static bool Reaches(Bounds b)
    {
        var c = new Vector3(sphere.X, sphere.Y, sphere.Z);
        return Vector3.DistanceSquared(b.ClosestPoint(c), c) <= sphere.W * sphere.W;
    }

    /// <summary>The map's side in texels for a resolution of the quality settings.</summary>
    public static int SizeFor(ShadowResolution resolution) => resolution switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 2048,
        _ => 4096,
    };

    /// <summary>Whether the last pass with a shadow kept the map drawn before it instead of drawing it again.</summary>
    public static bool kept { get; private set; }

    /// <summary>Whether the last frame drew its map ahead of the window's clear.</summary>
    public static bool drewAhead { get; private set; }

    // The map drawn ahead of the window's clear for this camera in this frame, and what that pass drew.
    private static Camera? aheadFor;
    private static int aheadFrame = -1, aheadCasters, aheadDraws, aheadTriangles, aheadVertices;

    /// <summary>
    /// Draws <paramref name="camera"/>'s map now, before the window is cleared, so that its own pass later this frame
    /// finds it drawn and counts the casters as its own. Under software GL a clear followed by a switch to the map's
    /// target is filled as a scene of its own, which the first receiver then waits for; drawn first, the map is the
    /// only scene it waits for, and the clear is filled with the scene's draws.
    /// </summary>
    public static void DrawAhead(Camera camera)
    {
        aheadFor = null;
        drewAhead = false;
        if (!Gpu.available) return;
        bool drawn = Render(camera, out int casters, out int draws, out int triangles, out int vertices) && !kept;
        End();
        // The window's viewport and the state a camera's pass leaves, for whatever draws before the cameras.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!drawn) return;
        (aheadFor, aheadFrame, aheadCasters, aheadDraws, aheadTriangles, aheadVertices) = (camera, Time.frameCount, casters, draws, triangles, vertices);
        drewAhead = true;
    }

    /// <summary>Ends the pass's shadow: the next camera fits its own.</summary>
    public static void End() => active = false;

    /// <summary>
    /// Fits the map to <paramref name="camera"/>, gathers its casters and draws them; false when no shadow applies.
    /// <paramref name="casters"/> counts the renderers drawn, <paramref name="casterDraws"/> the draws they took.
    /// </summary>
    public static bool Render(Camera camera, out int casters, out int casterDraws, out int casterTriangles, out int casterVertices)
    {
        casters = casterDraws = casterTriangles = casterVertices = 0;
        active = false;
        kept = false;
        if (QualitySettings.shadows == ShadowQuality.Disable) return false;
        var sun = Light.Sun();
        if (sun is null || sun.shadows == LightShadows.None || !(sun.shadowStrength > 0f)) return false;
        float near = camera.nearClipPlane, far = MathF.Min(QualitySettings.shadowDistance, camera.farClipPlane);
        if (!(far > near)) return false;

        var t = camera.transform;
        var (center, radius) = ViewSphere(camera, t.position, t.forward, near, far);
        var rotation = sun.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        int size = SizeFor(QualitySettings.shadowResolution);
        float texel = 2f * radius / size;
        // Whole texels across the light's view: the map slides under the world without resampling its edges.
        float lx = MathF.Round(Vector3.Dot(center, right) / texel) * texel;
        float ly = MathF.Round(Vector3.Dot(center, up) / texel) * texel;
        float lz = Vector3.Dot(center, forward);
        float zMin = lz - radius, zMax = lz + radius;

        Gather(camera, sun.cullingMask, right, up, forward, lx, ly, radius, zMax, 4f * texel, ref zMin);
        if (Casters.Count == 0) return false;
        // Casters far up the light's way cost depth precision for nothing: the receivers are all inside the sphere.
        zMin = MathF.Max(zMin, lz - radius - 500f);

        var light = new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        float depthRange = zMax - zMin;
        var ortho = new Matrix4x4(
            1f / radius, 0f, 0f, 0f,
            0f, 1f / radius, 0f, 0f,
            0f, 0f, 2f / depthRange, 0f,
            -lx / radius, -ly / radius, -2f * zMin / depthRange - 1f, 1f);
        var toTexture = new Matrix4x4(
            0.5f, 0f, 0f, 0f,
            0f, 0.5f, 0f, 0f,
            0f, 0f, 0.5f, 0f,
            0.5f, 0.5f, 0.5f, 1f);
        lightViewProjection = light * ortho;
        shadowMatrix = lightViewProjection * toTexture;
        texelSize = texel;
        sphere = new Vector4(center, radius);
        receive = new Vector4(1.5f * texel, far * 0.85f, 1f / (far * 0.15f), 0f);
        parameters = new Vector4(Math.Clamp(sun.shadowStrength, 0f, 1f), size, texel / depthRange, 1f);
        mode = ModeFor(sun);

        bool ahead = ReferenceEquals(aheadFor, camera) && aheadFrame == Time.frameCount;
        aheadFor = null;
        if (Gpu.available && Holds(size))
        {
            // Drawn ahead of the window's clear in this frame: this pass's own drawing, done earlier.
            if (ahead) (casters, casterDraws, casterTriangles, casterVertices) = (aheadCasters, aheadDraws, aheadTriangles, aheadVertices);
            else kept = true;
            Receive();
            return Done(true);
        }
        Batch.Clear();
        casters = Casters.Count;
        foreach (var (_, mesh, model) in Casters)
        {
            casterTriangles += mesh.triangleCount;
            casterVertices += mesh.drawVertexCount;
            if (CasterBatch.Takes(mesh)) Batch.Add(mesh, model);
            else casterDraws++;
        }
        Batch.Close();
        casterDraws += Batch.count;
        if (!Gpu.available)
        {
            (sliceNear, sliceFar) = (0.0, 1.0);
            Receive();
            return Done(true);
        }
        if (!Draw(size))
        {
            Forget();
            return Done(false);
        }
        Hold();
        Receive();
        return Done(true);
    }

    // The receivers read the map's depths where its pass wrote them: z from 0..1 into the slice.
    private static void Receive()
    {
        float near = (float)sliceNear, span = (float)(sliceFar - sliceNear);
        var toSlice = new Matrix4x4(
            1f, 0f, 0f, 0f,
            0f, 1f, 0f, 0f,
            0f, 0f, span, 0f,
            0f, 0f, near, 1f);
        receiverMatrix = shadowMatrix * toSlice;
        receiverParameters = new Vector4(parameters.X, parameters.Y, parameters.Z * span, (float)sliceFar);
    }

    private static bool Holds(int size)
    {
        if (heldGeneration != Map.generation || Map.size != size || Held.Count != Casters.Count || heldLight != lightViewProjection) return false;
        for (int i = 0; i < Held.Count; i++)
        {
            var (mesh, version, model) = Held[i];
            var c = Casters[i];
            if (!ReferenceEquals(mesh, c.mesh) || version != mesh.version || model != c.model) return false;
        }
        return true;
    }

    private static void Hold()
    {
        Held.Clear();
        foreach (var (_, mesh, model) in Casters) Held.Add((mesh, mesh.version, model));
        heldLight = lightViewProjection;
        heldGeneration = Map.generation;
    }

    private static void Forget()
    {
        Held.Clear();
        heldGeneration = -1;
    }

    private static bool Done(bool shadowed)
    {
        Casters.Clear();
        active = shadowed;
        return shadowed;
    }

    /// <summary>The smallest sphere around the view between the near plane and the shadow distance.</summary>
    private static (Vector3 center, float radius) ViewSphere(Camera camera, Vector3 eye, Vector3 forward, float near, float far)
    {
        float aspect = camera.aspect;
        float halfNear, halfFar;
        if (camera.orthographic)
        {
            float s = camera.orthographicSize;
            halfNear = halfFar = s * MathF.Sqrt(1f + aspect * aspect);
        }
        else
        {
            float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            float diagonal = tan * MathF.Sqrt(1f + aspect * aspect);
            halfNear = near * diagonal;
            halfFar = far * diagonal;
        }
        // The centre on the axis is as far from a near corner as from a far one; past the far plane, the far disc decides.
        float z = (far * far + halfFar * halfFar - near * near - halfNear * halfNear) / (2f * (far - near));
        z = Math.Clamp(z, near, far);
        float radius = MathF.Sqrt(MathF.Max((far - z) * (far - z) + halfFar * halfFar, (z - near) * (z - near) + halfNear * halfNear));
        return (eye + forward * z, radius);
    }

    // The casters the map's box holds whose shadow can fall in the camera's view. The map's depth range still takes in
    // every caster of its box, so the depths drawn are those of the whole box's map. A caster whose box, grown by the
    // texels a receiver's lookup reaches around it, swept along the light to the map's far end meets no part of the
    // view darkens nothing on screen (a caster left behind the car, debris off to the side).
    private static void Gather(Camera camera, int lightMask, Vector3 right, Vector3 up, Vector3 forward, float lx, float ly, float radius, float zMax, float reach, ref float zMin)
    {
        View.Set(camera.worldToCameraMatrix * camera.projectionMatrix);
        Casters.Clear();
        var renderers = Renderer.enabledRenderers;
        // Room for every renderer, so the list grows when the scene gains renderers and not in the frame the light's
        // box first takes in more casters than ever (a shaking car's shadow across a looping road, at a moment of its own).
        Casters.EnsureCapacity(renderers.Count);
        Held.EnsureCapacity(Casters.Capacity);
        var absRight = Vector3.Abs(right);
        var absUp = Vector3.Abs(up);
        var absForward = Vector3.Abs(forward);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode == ShadowCastingMode.Off || ((lightMask >> r.gameObject.layer) & 1) == 0 || !Casts(r)) continue;
            var b = r.bounds;
            var e = b.extents;
            float ex = Vector3.Dot(absRight, e), ey = Vector3.Dot(absUp, e), ez = Vector3.Dot(absForward, e);
            float bx = Vector3.Dot(b.center, right), by = Vector3.Dot(b.center, up), bz = Vector3.Dot(b.center, forward);
            if (bx + ex < lx - radius || bx - ex > lx + radius || by + ey < ly - radius || by - ey > ly + radius || bz - ez > zMax) continue;
            if (!r.PrepareDraw(camera, out var mesh, out var model)) continue;
            zMin = MathF.Min(zMin, bz - ez);
            if (!View.MeetsSwept(b, forward, zMax - (bz - ez), reach)) continue;
            Casters.Add((r, mesh, model));
        }
    }

    private static bool Casts(Renderer r)
    {
        var slots = r.materialSlots;
        for (int m = 0; m < slots.Count; m++)
            if (slots[m] is { } material && material && material.shader.castsShadows && material.renderQueue < 2500) return true;
        return false;
    }

    private static bool Draw(int size)
    {
        if (caster is not { valid: true }) caster = ShaderProgram.Standalone(Shader.shadowCaster);
        if (caster is null || !Map.Prepare(size)) return false;
        // From the full range, which is what the window's depth keeps as set outside its cameras.
        WindowDepth.Apply(intoWindow: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(Map.framebufferId);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        (sliceNear, sliceFar) = ShadowMapSlices.Next(Map.generation, out bool clear);
        if (clear) Rlgl.ClearScreenBuffers();
        bool sliced = sliceNear > 0.0 || sliceFar < 1.0;
        if (sliced) DepthRange.Set(sliceNear, sliceFar);
        // Both faces: open meshes (signs, cards) cast from either side; the receivers' offsets keep faces off themselves.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(caster.id);
        ShaderProgram.SetMatrix(caster.viewProjection, lightViewProjection);
        foreach (var (_, mesh, model) in Casters)
        {
            if (CasterBatch.Takes(mesh) || !MeshGpu.Prepare(mesh, out var gpu)) continue;
            ShaderProgram.SetMatrix(caster.model, model);
            gpu.Bind();
            Rlgl.DrawVertexArrayElements(0, gpu.indexCount, null);
        }
        // The small casters, already in world space.
        ShaderProgram.SetMatrix(caster.model, Matrix4x4.Identity);
        for (int i = 0; i < Batch.count; i++)
        {
            var mesh = Batch[i];
            if (!MeshGpu.UploadRange(mesh, 0, mesh.drawVertexCount, 0, mesh.drawIndexCount, out var gpu)) continue;
            gpu.Bind();
            Rlgl.DrawVertexArrayElements(0, mesh.drawIndexCount, null);
        }
        Rlgl.DisableVertexArray();
        if (sliced) DepthRange.Set(0.0, 1.0);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        return true;
    }

    internal static void Reset()
    {
        aheadFor = null;
        ShadowMapSlices.Reset();
        (sliceNear, sliceFar) = (0.0, 1.0);
        active = false;
        kept = false;
        Casters.Clear();
        Batch.Reset();
        Forget();
    }
}
