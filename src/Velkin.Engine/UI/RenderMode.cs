namespace Velkin.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn last, over everything, in pixels of the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>A plane in front of a camera, drawn through it.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the world like any object.</summary>
    WorldSpace,
}
