namespace Velkin.Engine.UI;

/// <summary>
/// Clips its subtree to its rectangle. The shape of the mask graphic is not used: clipping is by the
/// rectangle, which is what scroll views and panels need.
/// </summary>
public class Mask : RectMask2D
{
    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
