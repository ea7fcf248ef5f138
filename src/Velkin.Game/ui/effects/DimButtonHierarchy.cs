namespace Velkin.Game.UI;

/// <summary>Dims a button's images to 40 % brightness while the button cannot be used.</summary>
public class DimButtonHierarchy : Behaviour
{
    private const float Dim = 0.4f;

    public IReadOnlyList<Graphic?> images { get; set; } = Array.Empty<Graphic?>();

    private Color[] startColors = Array.Empty<Color>();
    private Color[] dimmedColors = Array.Empty<Color>();
    private bool lastInteractibleState = true;
    private Velkin.Engine.UI.Button? parentButton;

    protected override void Awake()
    {
        parentButton = GetComponent<Velkin.Engine.UI.Button>();
        TakeColors();
    }

    private void TakeColors()
    {
        startColors = images.Select(i => i is not null ? i.color : Color.white).ToArray();
        dimmedColors = startColors.Select(c => new Color(c.r * Dim, c.g * Dim, c.b * Dim, 1f)).ToArray();
    }

    protected override void Update()
    {
        if (parentButton is null) return;
        // Images given after the component was added (a builder adds it, then names them) are taken at the next frame.
        if (startColors.Length != images.Count && lastInteractibleState) TakeColors();
        bool interactable = parentButton.interactable;
        if (interactable == lastInteractibleState) return;
        var colors = interactable ? startColors : dimmedColors;
        for (int i = 0; i < images.Count && i < colors.Length; i++)
            if (images[i] is { } image) image.color = colors[i];
        lastInteractibleState = interactable;
    }
}
