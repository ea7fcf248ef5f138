using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>
/// Renderers that wait out of view and then come into it together, more of them than the scene ever drew or shadowed
/// at once (a looping road's copies behind the camera wrapping to the front), cost their frame no allocation: their
/// meshes went up while they waited, and the pass's lists have room for every renderer.
/// </summary>
[Collection("Window")]
public sealed class FirstSightAllocationTests
{
    public FirstSightAllocationTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public void Meshes_waiting_out_of_view_are_uploaded_and_coming_into_view_together_allocates_nothing()
    {
        var (_, box, _) = ShadowTests.Scene();
        var material = box.sharedMaterial!;
        // A neighbour in view from the start: the pass merges small meshes of one state side by side, and its merged
        // mesh is made at the first such pair, as a scene's first frames make it.
        RenderScene.Box(new Vector3(1.5f, 2f, 0f), Color.white, Shader.LitName, size: 1f).sharedMaterial = material;
        var waiting = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            // Each with a mesh of its own, far outside the view and the shadow's reach.
            var r = RenderScene.Box(new Vector3(500f + 3f * i, Height(i), 0f), Color.white, Shader.LitName, size: 0.5f);
            r.sharedMaterial = material;
            waiting.Add(r);
        }
        Runtime.RunFrames(60);
        Assert.All(waiting, r => Assert.NotNull(r.GetComponent<MeshFilter>()!.sharedMesh!.gpu));
        Assert.DoesNotContain(waiting, r => r.isVisible);

        for (int i = 0; i < waiting.Count; i++)
            waiting[i].transform.position = new Vector3(-6f + 1.5f * (i % 8), Height(i), -4f + 1.5f * (i / 8));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.RunFrames(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(waiting, r => Assert.True(r.isVisible));
        Assert.True(Graphics.lastFrameStats.shadowCasterDraws > 0 || ShadowPass.kept);
        Assert.Equal(0, allocated);
    }

    private static float Height(int i) => 1f + 0.1f * (i % 5);
}
