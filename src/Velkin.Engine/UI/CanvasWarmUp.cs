namespace Velkin.Engine.UI;

/// <summary>
/// Runs the interface's whole path once on throwaway objects (layout, mesh fills of plain, sliced and filled
/// images, text layout and the glyph atlas, the batch and its upload, drawn into a small off-screen target),
/// so the first frames of a real screen are not the ones that pay for compiling it.
/// </summary>
internal static class CanvasWarmUp
{
    private const string Glyphs = "0123456789 m:,.+-x% ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz";

    public static void Run()
    {
        var target = new RenderTexture(64, 64);
        var cameraObject = new GameObject("Canvas warm-up camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.enabled = false;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.targetTexture = target;
        camera.cullingMask = 0;
        var root = new GameObject("Canvas warm-up");
        try
        {
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = camera;
            canvas.planeDistance = 1f;
            var row = Child(root.transform);
            row.gameObject.AddComponent<HorizontalLayoutGroup>();
            var sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, Texture2D.whiteTexture.width, Texture2D.whiteTexture.height),
                new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, Vector4.One);
            foreach (var type in new[] { Image.Type.Simple, Image.Type.Sliced, Image.Type.Filled })
            {
                var image = Child(row).gameObject.AddComponent<Image>();
                image.sprite = sprite;
                image.type = type;
            }
            var text = Child(root.transform).gameObject.AddComponent<Text>();
            text.text = Glyphs;
            Canvas.ForceUpdateCanvases();
            foreach (var g in root.GetComponentsInChildren<Graphic>()) g.BuiltMesh();
            camera.Render();
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
            EngineObject.DestroyImmediate(cameraObject);
            target.Release();
            EngineObject.DestroyImmediate(target);
        }
    }

    private static RectTransform Child(Transform parent)
    {
        var rt = new GameObject("Element", parent).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(32f, 32f);
        return rt;
    }
}
