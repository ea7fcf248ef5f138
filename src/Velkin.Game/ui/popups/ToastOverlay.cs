using Velkin.Game.Online.android.widget;

namespace Velkin.Game.UI;

/// <summary>Draws the toast on show in the game window: its child "Panel" holds the text "Panel/Text".</summary>
public class ToastOverlay : Behaviour
{
    public const string PanelPath = "Panel";
    public const string TextPath = "Panel/Text";

    private GameObject? panel;
    private Text? text;

    protected override void Awake()
    {
        panel = transform.Find(PanelPath)?.gameObject;
        text = transform.Find(TextPath)?.GetComponent<Text>();
    }

    protected override void LateUpdate()
    {
        string? current = ToastBoard.current;
        if (text is not null && text && current is not null && text.text != current) text.text = current;
        if (panel is not null && panel && panel.activeSelf != (current is not null)) panel.SetActive(current is not null);
    }
}
