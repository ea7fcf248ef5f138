/*
 * Checks the two debug text lines, which are written through static fields of DebugCanvas, and the
 * single shared DebugGraph. A written line reaches its Text in the same frame and is then dropped
 * unless its clear flag is off, so a writer has to set it again to keep it visible. The static
 * lines outlive a scene, so the constructor empties them first.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class DebugOverlayTests
{
    public DebugOverlayTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        DebugCanvas.line1 = null;
        DebugCanvas.line2 = null;
    }

    private sealed class OneFrameWriter : Behaviour
    {
        public int framesLeft = 1;

        protected override void Update()
        {
            // The counter is tested before it is lowered, so a start of 1 gives exactly one frame
            // of writing.
            if (framesLeft-- > 0)
            {
                DebugCanvas.line1 = "hello";
                DebugCanvas.line2 = "kept";
            }
        }
    }

    [Fact]
    public void A_line_written_in_a_frame_shows_for_that_frame_unless_its_clear_flag_is_off()
    {
        var go = new GameObject("DebugCanvas");
        var first = new GameObject("Line1").AddComponent<Text>();
        var second = new GameObject("Line2").AddComponent<Text>();
        first.transform.SetParent(go.transform, false);
        second.transform.SetParent(go.transform, false);
        // Inactive while the flag is set, so the canvas wakes with the second line already exempt
        // from clearing.
        go.SetActive(false);
        var canvas = go.AddComponent<DebugCanvas>();
        canvas.clear2OnUpdate = false;
        go.SetActive(true);
        DebugCanvas.color1 = Color.red;
        new GameObject("Writer").AddComponent<OneFrameWriter>();

        Runtime.Frame(1f / 60f);
        Assert.Equal(("hello", "kept"), (first.text, second.text));
        Assert.Equal(Color.red, first.color);
        Runtime.Frame(1f / 60f);
        Assert.Equal(("", "kept"), (first.text, second.text));
        // The colour is static too, so it is put back for later tests.
        DebugCanvas.color1 = Color.white;
    }

    [Fact]
    public void Get_instance_creates_one_graph_object()
    {
        var a = DebugGraph.GetInstance();
        var b = DebugGraph.GetInstance();
        Assert.Same(a, b);
        Assert.Equal("DebugGraph", a.gameObject.name);
        Assert.Single(EngineObject.FindObjectsOfTypeAll<DebugGraph>());
    }
}
