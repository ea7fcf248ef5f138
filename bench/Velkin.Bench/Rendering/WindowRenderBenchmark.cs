/*
 * Draws one fixed grid of spheres by three routes so that their frame times can be compared. Each
 * global setup calls OpenWindow first, because that creates the window and its GL context, the
 * four source meshes and the grid of transforms, and then builds only what its own route needs:
 * scene objects, Raylib meshes, or Raylib meshes plus two shader programs. The benchmark methods
 * then only draw from those fields. Cleanup is shared by the three, so it has to cope with fields
 * that a given setup left empty.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;
using Material = Velkin.Engine.Rendering.Material;
using Mesh = Velkin.Engine.Rendering.Mesh;
using Shader = Velkin.Engine.Rendering.Shaders.Shader;

namespace Velkin.Bench.Rendering;

/// <summary>
/// One frame of a 1280×720 window with 2,000 meshes of 100 triangles (200,000 in all), eight materials
/// over four meshes: through the engine's renderer (culling, sorting, our shaders, the whole loop), against
/// raw Raylib DrawMesh of the same meshes with its default material, and against a tuned raw loop: the same
/// shaders, fog and light, objects grouped by shader and material once, each draw one model and one normal
/// matrix, nothing culled or sorted per frame. Run under Xvfb; the ratios are the figures. Each benchmark runs
/// in its own process and window: Raylib's GL context belongs to the thread that opened the window, and the
/// in-process runner gives every benchmark a thread of its own.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 8)]
public class WindowRenderBenchmark
{
    /// <summary>
    /// 2,000 objects over 50 columns make 40 rows. Materials must stay even and share no factor
    /// with the 7 in MaterialOf, or the lit and unlit halves and the equal share of 250 objects a
    /// material are lost; with 7 materials every object would get material 0.
    /// </summary>
    private const int Count = 2000, Columns = 50, Materials = 8;
    private WindowHost? host;
    private Mesh[] meshes = Array.Empty<Mesh>();
    private Raylib_cs.Mesh[] rawMeshes = Array.Empty<Raylib_cs.Mesh>();
    private Raylib_cs.Material rawMaterial;
    /// <summary>
    /// Pure translations, held with the offset in the fourth row; code that hands them to Raylib
    /// transposes them first.
    /// </summary>
    private Matrix4x4[] transforms = Array.Empty<Matrix4x4>();
    private TunedProgram[] tuned = Array.Empty<TunedProgram>();
    /// <summary>
    /// View times projection, already transposed for upload, so the draw loop sends it as it is.
    /// </summary>
    private Matrix4x4 tunedViewProjection;

    /// <summary>
    /// One shader program of the tuned loop with its uniform locations, looked up once in setup so
    /// that no frame searches by name. In the array, index 0 is the lit program and index 1 the
    /// unlit one.
    /// </summary>
    private sealed class TunedProgram
    {
        public Raylib_cs.Shader shader;
        /// <summary>
        /// A location of -1 means the program has no such uniform; the unlit program's normal is
        /// set to -1 and the draw loop skips that upload.
        /// </summary>
        public int viewProjection, model, normal, color;
        // Per material of the program: its colour and its objects, each a vertex array, an index count and the matrices as uploaded.
        public readonly List<(Vector4 color, (uint vao, int indices, Matrix4x4 model, Matrix4x4 normal)[] draws)> groups = new();
    }

    private void OpenWindow()
    {
        host = new WindowHost(1280, 720, "Velkin render benchmark", resizable: false);
        Runtime.Reset(host);
        meshes =
        [
            MeshBuilder.Sphere(0.5f, new Color(0.8f, 0.3f, 0.2f), 10, 6),
            MeshBuilder.Sphere(0.4f, new Color(0.2f, 0.7f, 0.3f), 10, 6),
            MeshBuilder.Sphere(0.45f, new Color(0.3f, 0.4f, 0.9f), 10, 6),
            MeshBuilder.Sphere(0.35f, new Color(0.9f, 0.8f, 0.2f), 10, 6),
        ];
        transforms = new Matrix4x4[Count];
        for (int i = 0; i < Count; i++)
        {
            // The integer divisions split the grid into two layers of 20 rows, at depths 30 and
            // 34. Object 1234 has x 34 and row 24, which puts it at (10.8, -7.2, 34).
            int x = i % Columns, row = i / Columns;
            transforms[i] = Matrix4x4.CreateTranslation((x - Columns / 2f) * 1.2f, (row % 20 - 10f) * 1.2f, 30f + row / 20 * 4f);
        }
    }

    // Even materials lit, odd ones unlit; object i wears material i·7 mod 8.
    private static int MaterialOf(int i) => i * 7 % Materials;

    [GlobalSetup(Target = nameof(EngineRenderer))]
    public void SetupEngine()
    {
        OpenWindow();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 400f;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternion.Euler(50f, 30f, 0f);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.farClipPlane = 1000f;
        var materials = new Material[Materials];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(Shader.Find(i % 2 == 0 ? Shader.LitName : Shader.UnlitName)!);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Mesh");
            // The translation alone is enough here, since the transforms hold no rotation or
            // scale.
            go.transform.position = transforms[i].Translation;
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[MaterialOf(i)];
        }
        Runtime.RunFrames(3);
        // The statistics exist only once frames have run. A count other than 2,000 means the
        // engine culled or merged something, and its time would no longer stand for the same work
        // as the raw loops.
        if (Graphics.lastFrameStats.drawCalls != Count)
            throw new InvalidOperationException($"expected {Count} draws, the renderer made {Graphics.lastFrameStats.drawCalls}");
    }

    [GlobalSetup(Target = nameof(RawRaylib))]
    public void SetupRaw()
    {
        OpenWindow();
        // ToArray makes the uploads happen here, once; a lazy sequence would upload new meshes
        // each time it was read.
        rawMeshes = meshes.Select(ToRaylib).ToArray();
        rawMaterial = Raylib.LoadMaterialDefault();
    }

    [GlobalSetup(Target = nameof(TunedRaw))]
    public void SetupTuned()
    {
        OpenWindow();
        rawMeshes = meshes.Select(ToRaylib).ToArray();
        // Same rotation as the sun in SetupEngine, negated so that the vector points against the
        // rotated +Z axis. Change both together.
        var sunDirection = -(Quaternion.Euler(50f, 30f, 0f) * Vector3.UnitZ);
        var sources = new[] { (ShaderSources.LitVertex, true), (ShaderSources.UnlitVertex, false) };
        tuned = new TunedProgram[sources.Length];
        for (int p = 0; p < sources.Length; p++)
        {
            var (vertex, lit) = sources[p];
            var t = new TunedProgram { shader = Raylib.LoadShaderFromMemory(vertex, ShaderSources.Untextured(ShaderSources.ColorFragment)) };
            int Loc(string name) => Raylib.GetShaderLocation(t.shader, name);
            void Vec4(string name, Vector4 v) => Raylib.SetShaderValue(t.shader, Loc(name), v, ShaderUniformDataType.Vec4);
            t.viewProjection = Loc("matViewProjection");
            t.model = Loc("matModel");
            t.normal = lit ? Loc("matNormal") : -1;
            t.color = Loc("_Color");
            // Everything but the matrices and the colour is set once: the engine's defaults and the scene's fog and sun.
            Raylib.SetShaderValue(t.shader, Loc("cameraPos"), Vector3.Zero, ShaderUniformDataType.Vec3);
            // Start 20 and end 400 repeat the fog distances of SetupEngine and must follow them.
            Vec4("fogParams", new Vector4(20f, 400f, 1f, 0f));
            Vec4("fogColor", new Color(0.5f, 0.5f, 0.5f));
            Vec4("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
            Vec4("globalColor", Vector4.One);
            if (lit)
            {
                Vec4("ambientSky", new Color(0.212f, 0.227f, 0.259f));
                Vec4("ambientEquator", new Color(0.114f, 0.125f, 0.133f));
                Vec4("ambientGround", new Color(0.047f, 0.043f, 0.035f));
                Raylib.SetShaderValue(t.shader, Loc("lightDirection"), sunDirection, ShaderUniformDataType.Vec3);
                Vec4("lightColor", Vector4.One);
                Raylib.SetShaderValue(t.shader, Loc("pointLightCount"), 0, ShaderUniformDataType.Int);
            }
            tuned[p] = t;
        }
        for (int material = 0; material < Materials; material++)
        {
            var draws = new List<(uint, int, Matrix4x4, Matrix4x4)>();
            for (int i = 0; i < Count; i++)
            {
                // Material 5 collects objects 3, 11, 19 and so on, as 3·7 = 21 leaves 5 when
                // divided by 8. Those indices all leave 3 when divided by 4, so a group's 250
                // draws share one mesh.
                if (MaterialOf(i) != material) continue;
                var mesh = rawMeshes[i % rawMeshes.Length];
                Matrix4x4.Invert(transforms[i], out var inverse);
                // Uploads transpose: the model goes up pre-transposed, the inverse arrives as the inverse transpose.
                draws.Add((mesh.VaoId, mesh.TriangleCount * 3, Matrix4x4.Transpose(transforms[i]), inverse));
            }
            // Even materials go to the lit program and odd ones to the unlit, as SetupEngine
            // assigns its shaders.
            tuned[material % 2].groups.Add((Vector4.One, draws.ToArray()));
        }
        // This camera serves only to supply the two matrices; no engine frame runs in this
        // benchmark.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.farClipPlane = 1000f;
        tunedViewProjection = Matrix4x4.Transpose(camera.worldToCameraMatrix * camera.projectionMatrix);
    }

    [Benchmark(Baseline = true, Description = "raw Raylib DrawMesh ×2000")]
    public void RawRaylib()
    {
        var camera = new Camera3D(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < Count; i++) Raylib.DrawMesh(rawMeshes[i % rawMeshes.Length], rawMaterial, Matrix4x4.Transpose(transforms[i]));
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "tuned raw loop ×2000: the engine's shaders, grouped once, two matrices a draw")]
    public unsafe void TunedRaw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Flushes what Raylib has batched before the GL state is changed beneath it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // In rlgl, 0 culls front faces and 1 back faces; the back-face setting returns after the
        // loop, with depth testing off and blending on again for Raylib's own drawing.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
        foreach (var t in tuned)
        {
            // Uniform uploads go to the bound program, so this must come before them.
            Rlgl.EnableShader(t.shader.Id);
            Rlgl.SetUniformMatrix(t.viewProjection, tunedViewProjection);
            foreach (var (color, draws) in t.groups)
            {
                // A foreach variable's address cannot be taken, hence the local copy.
                var c = color;
                Rlgl.SetUniform(t.color, &c, (int)ShaderUniformDataType.Vec4, 1);
                for (int i = 0; i < draws.Length; i++)
                {
                    // By reference, to avoid copying two 64-byte matrices for each draw.
                    ref readonly var d = ref draws[i];
                    Rlgl.SetUniformMatrix(t.model, d.model);
                    if (t.normal >= 0) Rlgl.SetUniformMatrix(t.normal, d.normal);
                    Rlgl.EnableVertexArray(d.vao);
                    // The null pointer makes the draw read the index buffer attached to the bound
                    // vertex array.
                    Rlgl.DrawVertexArrayElements(0, d.indices, null);
                }
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine frame, 2000 renderers")]
    public void EngineRenderer() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU resources are released before the window closes, because closing it destroys their
        // GL context. The arrays are empty, and the loops idle, for routes that did not fill them.
        foreach (var m in rawMeshes) Raylib.UnloadMesh(m);
        rawMeshes = Array.Empty<Raylib_cs.Mesh>();
        foreach (var t in tuned) Raylib.UnloadShader(t.shader);
        tuned = Array.Empty<TunedProgram>();
        host?.Close();
        host = null;
    }

    /// <summary>
    /// Copies an engine mesh into Raylib's layout and uploads it, so a window must be open. Normals
    /// and colours need an entry for each vertex.
    /// </summary>
    private static unsafe Raylib_cs.Mesh ToRaylib(Mesh source)
    {
        var v = source.vertices;
        var n = source.normals;
        var c = source.colors32;
        var t = source.triangles;
        var m = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // Raylib's allocator is required because UnloadMesh frees these arrays with the matching
        // call. Sizes are in bytes: 12 for three floats, 4 for a colour, 2 for an index, so 100
        // triangles take 600 bytes of indices.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(v.Length * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * 2));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.Colors[i * 4] = c[i].r; m.Colors[i * 4 + 1] = c[i].g; m.Colors[i * 4 + 2] = c[i].b; m.Colors[i * 4 + 3] = c[i].a;
        }
        // Indices are narrowed to 16 bits, so a mesh may have at most 65,536 vertices.
        for (int i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        // Passed by reference because the upload writes the vertex array id that the tuned loop
        // binds; the data must be filled in before it.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
