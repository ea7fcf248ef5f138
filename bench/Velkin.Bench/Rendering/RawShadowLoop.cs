using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;
using Material = Velkin.Engine.Rendering.Material;
using Mesh = Velkin.Engine.Rendering.Mesh;
using Shader = Velkin.Engine.Rendering.Shaders.Shader;
using Texture2D = Velkin.Engine.Rendering.Textures.Texture2D;

namespace Velkin.Bench.Rendering;

/// <summary>
/// A raw Raylib-cs loop that draws what the engine drew in its last frame: the same meshes from the same vertex
/// buffers, the same matrices, materials and light, the sky, and the sun's shadow as a depth map of the engine's
/// default size for the same casters, read by the same GLSL programs compiled apart. It is tuned as a hand-written loop would be: the
/// draws are gathered once (<see cref="Capture"/>), grouped by program and material, each draw sends one model and
/// one normal matrix, and nothing is culled or sorted per frame. It runs as a module of the engine's frame in place
/// of the camera's pass, so the game and its interface run on both sides.
/// </summary>
internal sealed unsafe class RawShadowLoop : IDisposable
{
    private const int ShadowUnit = 7;
    // The same map as the engine's default shadow.
    private static readonly int Size = ShadowPass.SizeFor(QualitySettings.DefaultShadowResolution);

    // The model matrix as uploaded (transposed), its inverse for the normals, and model × view-projection for a shader that takes it whole.
    private readonly record struct Item(MeshGpu mesh, int indices, Matrix4x4 model, Matrix4x4 normal, Matrix4x4 mvp);

    private sealed class Program
    {
        public Raylib_cs.Shader shader;
        public int viewProjection, model, normal, shadow, mvp;
        public readonly Dictionary<string, int> locations = new();

        public int Location(string name)
        {
            if (!locations.TryGetValue(name, out int loc)) locations[name] = loc = Raylib.GetShaderLocation(shader, name);
            return loc;
        }
    }

    private sealed class Group
    {
        public required Program program;
        public required ShaderBlend blend;
        public readonly List<(int loc, Vector4 value, bool single)> values = new();
        public readonly List<(int loc, int unit, uint texture, bool cube)> textures = new();
        public readonly List<Item> draws = new();
    }

    private readonly Dictionary<(Shader, bool untextured, bool shadowed), Program> programs = new();
    private readonly List<Group> groups = new();
    private readonly List<(MeshGpu mesh, int indices, Matrix4x4 model)> casters = new();
    private readonly uint framebuffer, depthTexture;
    private readonly Raylib_cs.Shader caster;
    private readonly int casterViewProjection, casterModel;
    private Matrix4x4 viewProjection, lightViewProjection, shadowMatrix;
    private Vector4 receive, parameters, fog, fogColor, ambientSky, ambientEquator, ambientGround, lightColor;
    private Vector3 eye, lightDirection;
    private Vector4[] pointPositions = [], pointColors = [];
    private Group? sky;
    private Mesh? skyCube;
    private bool shadowed;

    /// <summary>Draws gathered by the last capture: the scene's and the casters'.</summary>
    public int sceneDraws => groups.Sum(g => g.draws.Count) + (sky is null ? 0 : 1);

    public int casterDraws => casters.Count;

    public RawShadowLoop()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException("the raw loop's depth-only framebuffer is not complete");
        caster = Raylib.LoadShaderFromMemory(ShaderSources.ShadowCasterVertex, ShaderSources.ShadowCasterFragment);
        casterViewProjection = Raylib.GetShaderLocation(caster, "matViewProjection");
        casterModel = Raylib.GetShaderLocation(caster, "matModel");
    }

    /// <summary>
    /// Gathers what the engine drew in the frame just run for <paramref name="camera"/>: its visible renderers, and,
    /// when that frame had a shadow pass, its map's fit and the casters the engine's pass takes.
    /// </summary>
    public void Capture(Camera camera, bool withShadow)
    {
        groups.Clear();
        casters.Clear();
        sky = null;
        shadowed = withShadow && Graphics.lastFrameStats.shadowPasses > 0;
        viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;
        eye = camera.transform.position;
        fog = new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fog ? 1f : 0f, 0f);
        fogColor = RenderSettings.fogColor;
        float k = RenderSettings.ambientIntensity;
        bool flat = RenderSettings.ambientMode == AmbientMode.Flat;
        ambientSky = RenderSettings.ambientSkyColor * k;
        ambientEquator = flat ? ambientSky : RenderSettings.ambientEquatorColor * k;
        ambientGround = flat ? ambientSky : RenderSettings.ambientGroundColor * k;
        var sun = Light.Sun();
        lightDirection = sun is null ? Vector3.UnitY : -sun.transform.forward;
        lightColor = sun is null ? Color.black : sun.color * sun.intensity;
        var points = Light.enabledLights.Where(l => l.type != LightType.Directional)
            .OrderBy(l => Vector3.DistanceSquared(eye, l.transform.position)).Take(4).ToArray();
        pointPositions = points.Select(l => new Vector4(l.transform.position, l.range)).ToArray();
        pointColors = points.Select(l => (Vector4)(l.color * l.intensity)).ToArray();
        if (shadowed)
        {
            lightViewProjection = ShadowPass.lightViewProjection;
            shadowMatrix = ShadowPass.shadowMatrix;
            receive = ShadowPass.receive;
            parameters = ShadowPass.parameters;
            GatherCasters(camera, sun!);
        }
        var byKey = new Dictionary<(Program, Material), Group>();
        var ordered = new List<(int queue, Group group)>();
        foreach (var r in Renderer.enabledRenderers)
        {
            if (!r.isVisible || !r.PrepareDraw(camera, out var mesh, out var model) || !MeshGpu.Prepare(mesh, out var gpu)) continue;
            Matrix4x4.Invert(model, out var normal);
            bool reaches = shadowed && r.receiveShadows && ShadowPass.Reaches(r.bounds);
            foreach (var material in r.materialSlots)
            {
                if (material is null || !material || material.shader.isSky) continue;
                var program = ProgramFor(material.shader, Untextured(material), reaches && material.shader.receivesShadows);
                if (!byKey.TryGetValue((program, material), out var group))
                {
                    byKey[(program, material)] = group = NewGroup(program, material);
                    ordered.Add((material.renderQueue, group));
                }
                group.draws.Add(new Item(gpu, gpu.indexCount, Matrix4x4.Transpose(model), normal, Matrix4x4.Transpose(model * viewProjection)));
            }
        }
        groups.AddRange(ordered.OrderBy(o => o.queue >= 2500 ? 1 : 0).ThenBy(o => o.group.program.shader.Id).Select(o => o.group));
        if (camera.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox is { } skybox && skybox && skybox.shader.isSky)
        {
            skyCube ??= MeshBuilder.Box(new Vector3(2f, 2f, 2f), Color.white);
            if (MeshGpu.Prepare(skyCube, out var gpu))
            {
                var model = Matrix4x4.CreateScale(MathF.Max(1f, camera.nearClipPlane * 4f)) * Matrix4x4.CreateTranslation(eye);
                Matrix4x4.Invert(model, out var normal);
                sky = NewGroup(ProgramFor(skybox.shader, false, false), skybox);
                sky.draws.Add(new Item(gpu, gpu.indexCount, Matrix4x4.Transpose(model), normal, Matrix4x4.Transpose(model * viewProjection)));
            }
        }
    }

    // The engine's own choice of casters: every opaque caster in the light's mask across the map's square and up the light's way.
    private void GatherCasters(Camera camera, Light sun)
    {
        var rotation = sun.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var s = ShadowPass.sphere;
        var centre = new Vector3(s.X, s.Y, s.Z);
        float radius = s.W, lx = Vector3.Dot(centre, right), ly = Vector3.Dot(centre, up), zMax = Vector3.Dot(centre, forward) + radius;
        foreach (var r in Renderer.enabledRenderers)
        {
            if (r.shadowCastingMode == ShadowCastingMode.Off || ((sun.cullingMask >> r.gameObject.layer) & 1) == 0) continue;
            if (!r.materialSlots.Any(m => m is not null && m && m.shader.castsShadows && m.renderQueue < 2500)) continue;
            var b = r.bounds;
            float ex = Vector3.Dot(Vector3.Abs(right), b.extents), ey = Vector3.Dot(Vector3.Abs(up), b.extents), ez = Vector3.Dot(Vector3.Abs(forward), b.extents);
            float bx = Vector3.Dot(b.center, right), by = Vector3.Dot(b.center, up), bz = Vector3.Dot(b.center, forward);
            // The map's square is whole texels off the sphere's centre: half a texel of slack either way.
            float slack = ShadowPass.texelSize;
            if (bx + ex < lx - radius - slack || bx - ex > lx + radius + slack || by + ey < ly - radius - slack || by - ey > ly + radius + slack || bz - ez > zMax) continue;
            if (!r.PrepareDraw(camera, out var mesh, out var model) || !MeshGpu.Prepare(mesh, out var gpu)) continue;
            casters.Add((gpu, gpu.indexCount, Matrix4x4.Transpose(model)));
        }
    }

    private static bool Untextured(Material material)
    {
        if (material.shader.untexturedFragmentSource is null) return false;
        var tex = material.TextureFor("_MainTex");
        return tex is null || tex is Cubemap || ReferenceEquals(tex, Texture2D.whiteTexture);
    }

    private Program ProgramFor(Shader shader, bool untextured, bool receives)
    {
        if (programs.TryGetValue((shader, untextured, receives), out var p)) return p;
        string fragment = (untextured ? shader.untexturedFragmentSource : shader.fragmentSource)!;
        p = new Program
        {
            shader = Raylib.LoadShaderFromMemory(ShaderSources.WithDefines(shader.vertexSource, receives, false), ShaderSources.WithDefines(fragment, receives, false)),
        };
        p.viewProjection = p.Location("matViewProjection");
        p.model = p.Location("matModel");
        p.normal = p.Location("matNormal");
        p.shadow = p.Location("matShadow");
        p.mvp = p.Location("mvp");
        programs[(shader, untextured, receives)] = p;
        return p;
    }

    private static Group NewGroup(Program program, Material material)
    {
        var group = new Group { program = program, blend = material.shader.blend };
        int unit = 0;
        foreach (var prop in material.shader.declaredProperties)
        {
            int loc = program.Location(prop.name);
            if (loc < 0) continue;
            switch (prop.kind)
            {
                case ShaderPropertyKind.Texture2D:
                    var tex = material.TextureFor(prop.name);
                    group.textures.Add((loc, unit++, (tex is null || tex is Cubemap ? Texture2D.whiteTexture : tex).BindableId(), false));
                    break;
                case ShaderPropertyKind.Cubemap:
                    if (material.TextureFor(prop.name) is Cubemap cube) group.textures.Add((loc, unit++, cube.BindableId(), true));
                    break;
                default:
                    if (material.TryGetValue(prop.name, out var v)) group.values.Add((loc, v, prop.kind == ShaderPropertyKind.Float));
                    break;
            }
        }
        return group;
    }

    /// <summary>
    /// Takes the engine's camera pass over inside the engine's own frame, between the window's clear and the
    /// interface, so that the game, its physics and its interface cost alike on both sides.
    /// </summary>
    internal sealed class Module : EngineModule
    {
        public RawShadowLoop? loop;

        public override int order => 750;

        public override void Render() => loop?.Draw();
    }

    /// <summary>Draws into the window the host has begun and cleared: the map (when the capture had a shadow), the scene and the sky.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        if (shadowed) DrawMap();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        if (shadowed)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.EnableTexture(depthTexture);
        }
        bool skyDrawn = false;
        foreach (var g in groups)
        {
            if (!skyDrawn && g.blend != ShaderBlend.Opaque)
            {
                DrawSky();
                skyDrawn = true;
            }
            DrawGroup(g);
        }
        if (!skyDrawn) DrawSky();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        // Depth writes on, as the engine leaves them: the host's clear of the next frame clears depth only then.
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawMap()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(caster.Id);
        Rlgl.SetUniformMatrix(casterViewProjection, Matrix4x4.Transpose(lightViewProjection));
        foreach (var (mesh, indices, model) in casters)
        {
            Rlgl.SetUniformMatrix(casterModel, model);
            // Binding the mesh's vertex array, as a raw loop over these buffers would.
            mesh.Bind();
            Rlgl.DrawVertexArrayElements(0, indices, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
    }

    private void DrawSky()
    {
        if (sky is null) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawGroup(sky);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGroup(Group g)
    {
        var p = g.program;
        // The sky draws unblended behind everything, whatever its shader's blend, as the engine's does.
        bool isSky = ReferenceEquals(g, sky);
        switch (isSky ? ShaderBlend.Opaque : g.blend)
        {
            case ShaderBlend.Opaque:
                Rlgl.DisableColorBlend();
                if (!isSky) Rlgl.EnableDepthMask();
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
        // After the blend: a change of blend mode flushes rlgl's batch, which unbinds the program in use.
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVector3(p, "cameraPos", eye);
        SetVector(p, "fogParams", fog);
        SetVector(p, "fogColor", fogColor);
        SetVector(p, "ambientSky", ambientSky);
        SetVector(p, "ambientEquator", ambientEquator);
        SetVector(p, "ambientGround", ambientGround);
        SetVector3(p, "lightDirection", lightDirection);
        SetVector(p, "lightColor", lightColor);
        int points = pointPositions.Length;
        if (p.Location("pointLightCount") is var count and >= 0)
        {
            Rlgl.SetUniform(count, &points, (int)ShaderUniformDataType.Int, 1);
            if (points > 0)
            {
                fixed (Vector4* positions = pointPositions) Rlgl.SetUniform(p.Location("pointLightPosition"), positions, (int)ShaderUniformDataType.Vec4, points);
                fixed (Vector4* colors = pointColors) Rlgl.SetUniform(p.Location("pointLightColor"), colors, (int)ShaderUniformDataType.Vec4, points);
            }
        }
        if (p.shadow >= 0)
        {
            Rlgl.SetUniformMatrix(p.shadow, Matrix4x4.Transpose(shadowMatrix));
            SetVector(p, "shadowReceive", receive);
            SetVector(p, "shadowParams", parameters);
            int unit = ShadowUnit;
            Rlgl.SetUniform(p.Location("shadowMap"), &unit, (int)ShaderUniformDataType.Int, 1);
        }
        foreach (var (loc, value, single) in g.values)
        {
            var v = value;
            Rlgl.SetUniform(loc, &v, (int)(single ? ShaderUniformDataType.Float : ShaderUniformDataType.Vec4), 1);
        }
        foreach (var (loc, unit, texture, cube) in g.textures)
        {
            Rlgl.ActiveTextureSlot(unit);
            if (cube) Rlgl.EnableTextureCubemap(texture);
            else Rlgl.EnableTexture(texture);
            int u = unit;
            Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        foreach (var d in g.draws)
        {
            if (p.mvp >= 0) Rlgl.SetUniformMatrix(p.mvp, d.mvp);
            if (p.model >= 0) Rlgl.SetUniformMatrix(p.model, d.model);
            if (p.normal >= 0) Rlgl.SetUniformMatrix(p.normal, d.normal);
            d.mesh.Bind();
            Rlgl.DrawVertexArrayElements(0, d.indices, null);
        }
    }

    private static void SetVector(Program p, string name, Vector4 value)
    {
        int loc = p.Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetVector3(Program p, string name, Vector3 value)
    {
        int loc = p.Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.shader);
        programs.Clear();
        Raylib.UnloadShader(caster);
        Rlgl.UnloadFramebuffer(framebuffer);
    }
}
