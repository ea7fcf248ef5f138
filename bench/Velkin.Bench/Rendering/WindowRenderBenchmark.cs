using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;
using Material = Velkin.Engine.Rendering.Material;
using Mesh = Velkin.Engine.Rendering.Mesh;
using Shader = Velkin.Engine.Rendering.Shader;

namespace Velkin.Bench.Rendering;

/// <summary>
/// One frame of a 1280×720 window with 2,000 meshes of 100 triangles (200,000 in all), eight materials
/// over four meshes: through the engine's renderer (culling, sorting, our shaders, the whole loop)
/// against raw Raylib DrawMesh of the same meshes with its default material. Run under Xvfb:
/// the ratio of the two is the figure. Each benchmark runs in its own process, so each opens its own window.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 8)]
public class WindowRenderBenchmark
{
    private const int Count = 2000, Columns = 50;
    private WindowHost? host;
    private Mesh[] meshes = Array.Empty<Mesh>();
    private Raylib_cs.Mesh[] rawMeshes = Array.Empty<Raylib_cs.Mesh>();
    private Raylib_cs.Material rawMaterial;
    private Matrix4x4[] transforms = Array.Empty<Matrix4x4>();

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
            int x = i % Columns, row = i / Columns;
            transforms[i] = Matrix4x4.CreateTranslation((x - Columns / 2f) * 1.2f, (row % 20 - 10f) * 1.2f, 30f + row / 20 * 4f);
        }
    }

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
        cam.farClipPlane = 1000f;
        var materials = new Material[8];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(Shader.Find(i % 2 == 0 ? Shader.LitName : Shader.UnlitName)!);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Mesh");
            go.transform.position = transforms[i].Translation;
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[i * 7 % materials.Length];
        }
        Runtime.RunFrames(3);
        if (Graphics.lastFrameStats.drawCalls != Count)
            throw new InvalidOperationException($"expected {Count} draws, the renderer made {Graphics.lastFrameStats.drawCalls}");
    }

    [GlobalSetup(Target = nameof(RawRaylib))]
    public unsafe void SetupRaw()
    {
        OpenWindow();
        rawMeshes = meshes.Select(ToRaylib).ToArray();
        rawMaterial = Raylib.LoadMaterialDefault();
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

    [Benchmark(Description = "engine frame, 2000 renderers")]
    public void EngineRenderer() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Close();
        host = null;
    }

    private static unsafe Raylib_cs.Mesh ToRaylib(Mesh source)
    {
        var v = source.vertices;
        var n = source.normals;
        var c = source.colors32;
        var t = source.triangles;
        var m = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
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
        for (int i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
