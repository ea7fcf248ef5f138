namespace Velkin.Game.Content.Screens;

/// <summary>
/// Moves a control shared by a screen's landscape and portrait layouts to its place in the layout the window's shape
/// shows; a square window counts as landscape, as it does for the layouts.
/// </summary>
public sealed class OrientedPlace : Behaviour
{
    public Vector2 landscape;
    public Vector2 portrait;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (transform is not RectTransform rect) return;
        var at = Screen.width < Screen.height ? portrait : landscape;
        // Written only on a change: moving a control lays it out and fills its meshes again.
        if (rect.anchoredPosition != at) rect.anchoredPosition = at;
    }
}
