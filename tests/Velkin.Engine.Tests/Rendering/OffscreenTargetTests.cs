/*
 * Checks what cameras draw into render targets and cube maps by reading pixels back, which needs a
 * real window. The canvas test runs frames and then compares the target with the screen; the cube
 * map test renders the faces by an explicit call, reads them, and then uses the map as a sky.
 */
using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

[Collection("Window")]
public sealed class OffscreenTargetTests
{
    public OffscreenTargetTests(WindowFixture window) => window.Reset();

    /// <summary>
    /// Copies a target into a texture. ReadPixels reads from the active target, so the target is
    /// made active for the copy and the former one is put back, or later reads would hit the wrong
    /// surface.
    /// </summary>
    internal static Texture2D Read(RenderTexture target)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        var read = new Texture2D(target.width, target.height);
        read.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        RenderTexture.active = previous;
        return read;
    }

    [WindowFact]
    public void A_camera_canvas_whose_camera_renders_into_a_target_is_drawn_there_and_not_on_the_screen()
    {
        RenderScene.Camera(new Vector3(0f, 0f, -10f));
        var target = new RenderTexture(128, 128);
        var photo = RenderScene.Camera(new Vector3(0f, 100f, 0f), "Photo");
        // Takes away the main tag that the helper gives its cameras, leaving the first camera as
        // the main one.
        photo.tag = "Untagged";
        photo.targetTexture = target;
        photo.backgroundColor = new Color(0f, 0f, 1f);

        var canvas = UI.UiFixture.MakeCanvas("Capture");
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = photo;
        canvas.planeDistance = 5f;
        // A red frame along the bottom-left quarter of the target, whatever its size.
        var corner = UI.UiFixture.Rect(canvas.transform, "Corner", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors from 0 to 0.5 and no offsets it covers 64 by 64 of the 128 pixels, so (60,
        // 60) is just inside and (100, 100) is outside.
        corner.gameObject.AddComponent<Image>().color = Color.red;

        Runtime.RunFrames(2);
        var shot = Screenshots.Capture();
        var picture = Read(target);

        RenderScene.AssertColor(new Color32(255, 0, 0, 255), picture.GetPixel(20, 20), 3, "canvas in the target's lower left");
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), picture.GetPixel(60, 60), 3, "up to the target's middle");
        RenderScene.AssertColor(new Color32(0, 0, 255, 255), picture.GetPixel(100, 100), 3, "photo background beyond it");
        int red = 0;
        foreach (var c in shot.GetPixels32())
            if (c.r > 200 && c.g < 60) red++;
        Assert.Equal(0, red);
        // The canvas takes its size from the camera's target and not from the window.
        Assert.Equal(new Rect(0, 0, 128, 128), canvas.pixelRect);
    }

    [WindowFact]
    public void A_camera_renders_each_face_of_a_cube_map_as_the_sampler_reads_it()
    {
        // Colours and axes follow the order of CubemapFace, +x, -x, +y, -y, +z, -z, as the loop
        // below casts its index to that type.
        var colours = new[] { Color.red, new Color(0f, 1f, 1f), Color.green, new Color(1f, 0f, 1f), Color.blue, Color.yellow };
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // A box of size 12 at distance 10 has its near side at 4 and reaches 6 to either side,
        // more than the 4 that a 90 degree face sees there, so it fills the face.
        for (int i = 0; i < 6; i++) RenderScene.Box(axes[i] * 10f, colours[i], size: 12f);
        // Markers off the face centres show each face's orientation: towards +x and +y seen along +z,
        // towards +x and −z seen along +y (that face's up).
        RenderScene.Box(new Vector3(2.5f, 2.5f, 3.9f), Color.white, size: 0.6f);
        RenderScene.Box(new Vector3(2.5f, 3.9f, -2.5f), Color.white, size: 0.6f);
        var cam = RenderScene.Camera(Vector3.Zero);
        cam.nearClipPlane = 0.1f;
        // A narrow view and a tilted camera show that the faces follow the world axes at their own
        // angle, and that both settings are put back afterwards.
        cam.fieldOfView = 40f;
        var rotation = Quaternion.Euler(10f, 20f, 0f);
        cam.transform.rotation = rotation;
        var cube = new Cubemap(64);

        Assert.True(cam.RenderToCubemap(cube));

        for (int f = 0; f < 6; f++)
            RenderScene.AssertColor(colours[f], cube.GetPixel((CubemapFace)f, 32, 32), 3, $"face {(CubemapFace)f}");
        // The marker's near side is at depth 3.6, and 2.5 / 3.6 of the half width of 32 pixels is
        // about 22, so it lands near pixel 32 + 22 = 54.
        RenderScene.AssertColor(Color.white, cube.GetPixel(CubemapFace.PositiveZ, 54, 54), 3, "+z face marker at upper right");
        RenderScene.AssertColor(Color.white, cube.GetPixel(CubemapFace.PositiveY, 54, 54), 3, "+y face marker at upper right");
        RenderScene.AssertColor(Color.blue, cube.GetPixel(CubemapFace.PositiveZ, 10, 10), 3, "+z face away from its marker");
        Assert.Equal(40f, cam.fieldOfView);
        Assert.Null(cam.targetTexture);
        Assert.True(Quaternion.Angle(rotation, cam.transform.rotation) < 0.01f);

        // The sky samples the rendered map by direction: looking along +x shows the +x face.
        var skybox = new Material(Shader.Find(Shader.SkyboxName)!);
        skybox.SetTexture("_Tex", cube);
        RenderSettings.skybox = skybox;
        // Hides the boxes so that the sky alone is seen. The array copy keeps the loop valid while
        // disabling takes renderers out of the enabled ones.
        foreach (var r in Renderer.enabledRenderers.ToArray()) r.enabled = false;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var shot = Screenshots.Capture();
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), shot.GetPixel(shot.width / 2, shot.height / 2), 4, "sky along +x");
    }
}
