namespace Velkin.Game.UI;

/// <summary>Gives the graphic beside it the palette colour of its key and follows later edits of that colour.</summary>
public class UIPaletteGraphic : Behaviour
{
    public string key = "";
    private Graphic? graphic;
    private bool awake;

    protected override void Awake()
    {
        graphic = GetComponent<Graphic>();
        awake = true;
    }

    protected override void OnEnable()
    {
        UIPaletteManager.onPaletteColorUpdated += OnPaletteColorUpdated;
        SyncColor();
    }

    protected override void OnDisable() => UIPaletteManager.onPaletteColorUpdated -= OnPaletteColorUpdated;

    public void SyncColor()
    {
        if (string.IsNullOrEmpty(key) || graphic is null || !graphic) return;
        if (UIPaletteManager.TryGetColor(key, out var c)) graphic.color = c;
    }

    public void OnPaletteColorUpdated(string changed)
    {
        if (string.Equals(changed, key, StringComparison.Ordinal)) SyncColor();
    }

    /// <summary>The editor changed a value.</summary>
    public void OnValidate()
    {
        if (awake) SyncColor();
    }
}
