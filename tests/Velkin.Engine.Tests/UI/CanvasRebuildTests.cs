/*
 * Watches for needless work and leftovers in the UI: meshes and layout redone when a text changes,
 * and objects that outlive Canvas.WarmUp. The first test reads two static signals around each
 * frame, the Graphic.meshFills counter and the LayoutRebuilder.dirty flag. These and the Runtime
 * that the constructor resets are shared, so the tests must not run beside others that use them.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class CanvasRebuildTests
{
    public CanvasRebuildTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
    }

    [Fact]
    public void A_score_changing_every_frame_refills_its_own_mesh_and_runs_no_layout_pass()
    {
        // A run overlay: icons, labels, a row laid out by a group, and the score in a plain panel.
        var canvas = UiFixture.MakeCanvas();
        for (int i = 0; i < 40; i++) UiFixture.Add<Image>(canvas.transform, $"Icon{i}", new Vector2(20 + i * 30, 680), new Vector2(24, 24));
        var row = UiFixture.Rect(canvas.transform, "Row", Vector2.Zero, Vector2.Zero, new Vector2(640, 40), new Vector2(600, 40));
        row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var cells = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            cells[i] = UiFixture.Rect(row, $"Cell{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).gameObject.AddComponent<Text>();
            cells[i].text = "x" + i;
        }
        // The panel has no layout group, so a change to the score has no row to re-lay.
        var panel = UiFixture.Rect(canvas.transform, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(640, 600), new Vector2(300, 80));
        var score = UiFixture.Rect(panel, "Score", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        score.text = "0";
        // Headless nothing draws, so the test fills every mesh the way a drawn frame would.
        var all = canvas.GetComponentsInChildren<Graphic>();
        Runtime.RunFrames(3);
        // Filling every mesh here sets the baseline; otherwise first fills would be counted in
        // frame 1 below.
        foreach (var g in all) g.BuiltMesh();

        for (int frame = 1; frame <= 30; frame++)
        {
            long before = Graphic.meshFills;
            // The product gives a new string on each pass, from 137 to 4110, so one fill is due
            // each time.
            score.text = (frame * 137).ToString();
            Assert.False(LayoutRebuilder.dirty);
            Runtime.Frame(1f / 60f);
            foreach (var g in all) g.BuiltMesh();
            Assert.Equal(1, Graphic.meshFills - before);
        }

        // Inside a laid-out row a change still re-lays the row.
        var third = cells[2].rectTransform.anchoredPosition;
        // A preferred width of 300 on the middle cell moves the third one when the row is laid out
        // again.
        var second = cells[1].gameObject.AddComponent<LayoutElement>();
        second.preferredWidth = 300;
        second.flexibleWidth = 0;
        Assert.True(LayoutRebuilder.dirty);
        Runtime.Frame(1f / 60f);
        Assert.NotEqual(third, cells[2].rectTransform.anchoredPosition);
    }

    [Fact]
    public void The_warm_up_leaves_no_object_camera_or_canvas_behind()
    {
        var kept = new GameObject("Kept");

        Canvas.WarmUp();
        // The checks below hold for the state after one frame, not for the moment WarmUp returns.
        Runtime.Frame(1f / 60f);

        Assert.Equal(new[] { kept }, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Empty(Camera.allCameras);
        Assert.Empty(UIModule.enabledCanvases);
    }
}
