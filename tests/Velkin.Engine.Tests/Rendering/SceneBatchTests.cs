using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>Small opaque meshes of one draw state merged into one draw: the picture is the one of each drawn alone.</summary>
[Collection("Window")]
public sealed class SceneBatchTests
{
    public SceneBatchTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public void Small_meshes_of_one_state_draw_as_one_and_look_as_they_do_drawn_alone()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.8f, 0.85f, 0.9f);
        RenderSettings.fogStartDistance = 8f;
        RenderSettings.fogEndDistance = 40f;
        RenderSettings.ambientSkyColor = new Color(0.3f, 0.4f, 0.8f);
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.4f, 0.2f);
        RenderSettings.ambientGroundColor = new Color(0.1f, 0.4f, 0.1f);
        var (cam, _, _) = ShadowTests.Scene(ShadowQuality.All, LightShadows.Soft, floorSize: 40f);
        cam.transform.SetPositionAndRotation(new Vector3(0f, 6f, -10f), Quaternion.Euler(30f, 0f, 0f));
        var point = new GameObject("Lamp").AddComponent<Light>();
        point.type = LightType.Point;
        point.range = 6f;
        point.color = new Color(1f, 0.6f, 0.2f);
        point.transform.position = new Vector3(2f, 1.5f, 0f);

        var lit = new Material(Shader.Find(Shader.LitName)!);
        var checker = new Texture2D(2, 2);
        checker.SetPixels32([new(255, 255, 255, 255), new(40, 40, 40, 255), new(40, 40, 40, 255), new(255, 255, 255, 255)]);
        checker.Apply();
        var textured = new Material(Shader.Find(Shader.UnlitName)!);
        textured.SetTexture("_MainTex", checker);
        // Turned, stretched and mirrored boxes and spheres of one material, textured boxes of another, and a mesh with
        // positions alone (its normals, colours and UVs the buffers' defaults).
        var bare = new Mesh { vertices = [new(-0.4f, 0f, 0f), new(0.4f, 0f, 0f), new(0f, 0.8f, 0f)], triangles = [0, 2, 1, 0, 1, 2] };
        for (int i = 0; i < 48; i++)
        {
            var go = new GameObject("Small");
            go.transform.position = new Vector3(-7f + i % 8 * 2f, 0.4f + i % 3 * 0.6f, -2f + i / 8 * 2f);
            go.transform.rotation = Quaternion.Euler(i * 13f, i * 29f, i * 7f);
            go.transform.localScale = new Vector3(i % 5 == 0 ? -1f : 1f, 1f + i % 3 * 0.4f, 0.7f);
            var mesh = (i % 4) switch
            {
                0 => MeshBuilder.Sphere(0.4f, new Color(0.9f, 0.3f, 0.2f)),
                3 => bare,
                _ => MeshBuilder.Box(new Vector3(0.7f), new Color(0.2f, 0.6f, 0.9f)),
            };
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = i % 6 == 1 ? textured : lit;
        }

        var merged = Screenshots.Capture();
        int mergedDraws = Graphics.lastFrameStats.drawCalls;
        SceneBatch.allowed = false;
        try
        {
            var alone = Screenshots.Capture();
            int aloneDraws = Graphics.lastFrameStats.drawCalls;
            Assert.True(aloneDraws >= 50 && mergedDraws <= 10, $"{mergedDraws} draws merged against {aloneDraws} alone");
            int differing = 0, most = 0;
            var a = merged.GetPixels32();
            var b = alone.GetPixels32();
            for (int i = 0; i < a.Length; i++)
            {
                int d = Math.Max(Math.Abs(a[i].r - b[i].r), Math.Max(Math.Abs(a[i].g - b[i].g), Math.Abs(a[i].b - b[i].b)));
                if (d == 0) continue;
                differing++;
                most = Math.Max(most, d);
            }
            // Placed here or by the program, a vertex can round to the next float: a pixel in a hundred thousand may
            // shade one level apart, and none further.
            Assert.True(differing <= a.Length / 100_000 && most <= 1, $"{differing} pixels differ between the merged draws and each drawn alone, by up to {most}");
        }
        finally
        {
            SceneBatch.allowed = true;
        }
    }

    [WindowFact]
    public void Batches_that_outgrow_every_earlier_frame_allocate_nothing()
    {
        var (cam, box, _) = ShadowTests.Scene(ShadowQuality.All, LightShadows.Hard, floorSize: 40f);
        cam.transform.SetPositionAndRotation(new Vector3(0f, 10f, -12f), Quaternion.Euler(40f, 0f, 0f));
        // Boxes of one mesh and one material, with large balls of the same material among them that split their runs.
        var mesh = MeshBuilder.Box(new Vector3(0.3f), new Color(0.2f, 0.6f, 0.9f));
        var ball = MeshBuilder.Sphere(0.5f, Color.white, segments: 48, rings: 32);
        var boxes = new Transform[360];
        for (int i = 0; i < boxes.Length; i++)
        {
            var go = new GameObject("Small");
            go.AddComponent<MeshFilter>().sharedMesh = i % 40 == 20 ? ball : mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = box.sharedMaterial;
            boxes[i] = go.transform;
        }
        // The first `shown` boxes stand in view on a grid (scattered along the view, so the balls land between runs),
        // the rest far behind the camera.
        void Show(int shown)
        {
            for (int i = 0; i < boxes.Length; i++)
                boxes[i].position = i < shown
                    ? new Vector3(-6f + i % 13, 0.4f + i % 3 * 0.4f, -2f + i * 7 % 15 * 0.8f)
                    : new Vector3(0f, 0f, -500f - i);
        }
        // The pass's own lists are grown to every box once, with nothing merged; then the batches start on eight.
        Show(boxes.Length);
        SceneBatch.allowed = CasterBatch.allowed = false;
        try
        {
            Runtime.RunFrames(3);
        }
        finally
        {
            SceneBatch.allowed = CasterBatch.allowed = true;
        }
        Show(8);
        Runtime.RunFrames(10);
        Assert.True(Graphics.lastFrameStats.drawCalls < 8, $"{Graphics.lastFrameStats.drawCalls} draws for eight boxes");
        // Each stretch wanders up to more boxes than any frame before it (past twice the last peak's vertices and
        // casters), as debris does in a crash; the least of the three is measured, as a first call may land in one.
        long least = long.MaxValue;
        foreach (int peak in new[] { 90, 180, 360 })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 20; f++)
            {
                Show(peak / 2 + f * 13 % 20 * peak / 38);
                Runtime.RunFrames(1);
            }
            Show(peak);
            Runtime.RunFrames(2);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var stats = Graphics.lastFrameStats;
        Assert.True(stats.visibleRenderers > 300 && stats.drawCalls < 30 && stats.shadowCasterDraws < 20,
            $"{stats.drawCalls} draws and {stats.shadowCasterDraws} caster draws for {stats.visibleRenderers} renderers");
        Assert.Equal(0, least);
    }
}
