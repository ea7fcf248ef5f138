/*
 * Runs engine frames with a lit box, a camera that draws into a target and a UI canvas, then draws
 * with bare Raylib calls in the same window and reads the screen back. The engine frames must come
 * first, as the OpenGL state they leave behind is what the raw drawing has to cope with. Two
 * pixels decide the result, one for 2D and one for 3D.
 */
using Raylib_cs;
using Velkin.Engine.Tests.UI;
using Velkin.TestKit;
using Color = Velkin.Engine.Maths.Color;
using Image = Velkin.Engine.UI.Image;
using Shader = Velkin.Engine.Rendering.Shaders.Shader;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>After an engine frame, plain Raylib drawing in the same window works as it does in a fresh one.</summary>
[Collection("Window")]
public sealed class GlStateTests
{
    public GlStateTests(WindowFixture window) => window.Reset();

    [WindowFact]
    public unsafe void Raw_2d_and_3d_drawing_after_an_engine_frame_with_a_scene_a_target_and_a_canvas_shows()
    {
        RenderScene.Camera(new Vector3(0f, 0f, -5f));
        RenderScene.Box(Vector3.Zero, new Color(0f, 1f, 0f), Shader.LitName, size: 3f);
        var offscreen = RenderScene.Camera(new Vector3(0f, 0f, -5f), "Offscreen");
        offscreen.targetTexture = new RenderTexture(32, 32);
        var canvas = UiFixture.MakeCanvas();
        UiFixture.Add<Image>(canvas.transform, "Panel", new Vector2(100, 100), new Vector2(80, 80)).color = Color.blue;
        Runtime.RunFrames(3);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawRectangle(20, 20, 40, 40, Raylib_cs.Color.Red);
        var camera = new Camera3D(new Vector3(0f, 0f, -6f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawCube(Vector3.Zero, 2f, 2f, 2f, Raylib_cs.Color.Yellow);
        Raylib.EndMode3D();
        // Raylib queues shapes in a batch; flushing it before the read puts the pixels in the
        // framebuffer.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var px = (Color32*)image.Data;
            // Rows run top first, as in DrawRectangle, so (40, 40) is the middle of the square
            // from 20 to 60.
            Color32 At(int x, int y) => px[y * image.Width + x];
            RenderScene.AssertColor(new Color32(230, 41, 55, 255), At(40, 40), 3, "raw 2D rectangle");
            RenderScene.AssertColor(new Color32(253, 249, 0, 255), At(image.Width / 2, image.Height / 2), 3, "raw 3D cube");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
