/*
 * Builds the objects that rendering tests look at and compares the colours they read back. Camera
 * and Box each add a new object to the scene and return its component, through which a test
 * changes the rest. SolidCube makes a texture alone, and AssertColor judges one pixel.
 */
namespace Velkin.Engine.Tests.Rendering;

/// <summary>Small scene pieces shared by the rendering tests.</summary>
internal static class RenderScene
{
    public static Camera Camera(Vector3 position, string name = "Camera")
    {
        // The full type name is needed: in an expression here, the plain name finds this method.
        var go = new GameObject(name) { tag = Velkin.Engine.Rendering.Camera.MainCameraTag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        return cam;
    }

    public static MeshRenderer Box(Vector3 position, Color color, string shader = Shader.UnlitName, float size = 2f, int layer = 0)
    {
        var go = new GameObject("Box") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(size), color);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find(shader)!);
        return r;
    }

    public static Cubemap SolidCube(params Color32[] faceColors)
    {
        // Faces are 4 by 4, hence 16 pixels each; fewer than six colours fail on the index.
        var cube = new Cubemap(4);
        for (int f = 0; f < 6; f++)
        {
            var px = new Color32[16];
            Array.Fill(px, faceColors[f]);
            cube.SetPixels32(px, (CubemapFace)f);
        }
        cube.Apply();
        return cube;
    }

    public static void AssertColor(Color32 expected, Color32 actual, int tolerance, string what)
    {
        // The worst channel decides, alpha left out: 140, 140, 140 against 143, 138, 140 gives 3.
        int d = Math.Max(Math.Abs(expected.r - actual.r), Math.Max(Math.Abs(expected.g - actual.g), Math.Abs(expected.b - actual.b)));
        Assert.True(d <= tolerance, $"{what}: expected {expected}, got {actual}");
    }
}
