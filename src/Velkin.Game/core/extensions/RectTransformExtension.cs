namespace Velkin.Game.Core;

/// <summary>Screen rectangles of interface rectangles and canvas positions of world points.</summary>
public static class RectTransformExtension
{
    /// <summary>The rectangle's extent in screen pixels, y measured down from the top of the screen.</summary>
    public static Rect GetScreenRect(this RectTransform rectTransform, Canvas canvas)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        Camera? camera = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        Vector2 topLeft = RectTransformUtility.WorldToScreenPoint(camera, corners[1]);
        Vector2 bottomRight = RectTransformUtility.WorldToScreenPoint(camera, corners[3]);
        float top = Screen.height - topLeft.Y, bottom = Screen.height - bottomRight.Y;
        return new Rect(topLeft.X, top, bottomRight.X - topLeft.X, bottom - top);
    }

    /// <summary>A world point's position in the canvas rectangle's local space, through <paramref name="camera"/>.</summary>
    public static Vector3 WorldToCanvasPosition(this RectTransform canvasRect, Camera camera, Vector3 position)
    {
        Vector3 v = camera.WorldToViewportPoint(position);
        Vector2 size = canvasRect.sizeDelta, pivot = canvasRect.pivot;
        return new Vector3(v.X * size.X - size.X * pivot.X, v.Y * size.Y - size.Y * pivot.Y, 0f);
    }
}
