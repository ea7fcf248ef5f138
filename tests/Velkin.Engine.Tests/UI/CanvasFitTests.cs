namespace Velkin.Engine.Tests.UI;

/// <summary>A root canvas is fitted to the screen twice a frame; a fit that changes nothing must move nothing under it.</summary>
[Collection("Runtime")]
public sealed class CanvasFitTests
{
    private readonly HeadlessHost host = new(1280, 720);

    public CanvasFitTests()
    {
        Runtime.Reset(host);
        Runtime.rethrowExceptions = true;
    }

    [Fact]
    public void A_settled_canvas_keeps_its_tree_unmoved_and_refits_when_the_screen_or_scale_changes()
    {
        var canvas = UiFixture.MakeCanvas();
        var icon = UiFixture.Add<Image>(canvas.transform, "Icon", new Vector2(100f, 100f), new Vector2(40f, 40f));
        Runtime.RunFrames(3);
        long stamp = icon.transform.moveStamp;
        Runtime.RunFrames(10);
        Assert.Equal(stamp, icon.transform.moveStamp);

        host.screenWidth = 1024;
        host.screenHeight = 768;
        Runtime.RunFrames(1);
        Assert.NotEqual(stamp, icon.transform.moveStamp);
        Assert.Equal(new Vector3(512f, 384f, 0f), canvas.transform.position);
        Assert.Equal(new Vector2(1024f, 768f), canvas.rectTransform.sizeDelta);

        canvas.scaleFactor = 2f;
        Runtime.RunFrames(1);
        Assert.Equal(new Vector3(2f, 2f, 2f), canvas.transform.localScale);
        Assert.Equal(new Vector2(512f, 384f), canvas.rectTransform.sizeDelta);

        // Moved by hand, it is put back at the next fit.
        canvas.transform.position = new Vector3(5f, 5f, 0f);
        Runtime.RunFrames(1);
        Assert.Equal(new Vector3(512f, 384f, 0f), canvas.transform.position);
    }
}
