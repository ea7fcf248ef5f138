using Velkin.Game.Online.android.widget;

namespace Velkin.Game.UI;

/// <summary>
/// Draws the toast on show in the game window: its child "Panel" holds the text "Panel/Text". The panel stands where
/// the shown <see cref="ToastSpot"/> says, or where it was built.
/// </summary>
public class ToastOverlay : Behaviour
{
    public const string PanelPath = "Panel";
    public const string TextPath = "Panel/Text";

    private GameObject? panel;
    private RectTransform? place;
    private Text? text;
    private (Vector2 min, Vector2 max, Vector2 pivot, Vector2 position) built;

    protected override void Awake()
    {
        panel = transform.Find(PanelPath)?.gameObject;
        place = panel?.GetComponent<RectTransform>();
        if (place is not null) built = (place.anchorMin, place.anchorMax, place.pivot, place.anchoredPosition);
        text = transform.Find(TextPath)?.GetComponent<Text>();
    }

    private void Place()
    {
        if (place is null || !place) return;
        var (min, max, pivot, position) = ToastSpot.current is { } spot && spot ? (spot.at, spot.at, new Vector2(0.5f, 0.5f), Vector2.Zero) : built;
        // Written only on a change: moving the panel lays it out and fills its meshes again.
        if (place.anchorMin == min && place.anchorMax == max && place.pivot == pivot && place.anchoredPosition == position) return;
        place.anchorMin = min;
        place.anchorMax = max;
        place.pivot = pivot;
        place.anchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        string? current = ToastBoard.current;
        if (text is not null && text && current is not null && text.text != current) text.text = current;
        if (current is not null) Place();
        if (panel is not null && panel && panel.activeSelf != (current is not null)) panel.SetActive(current is not null);
    }
}
