namespace Velkin.Game.UI;

/// <summary>A category tab whose background eases towards its highlight colour while it is selected.</summary>
public class SelectionCategoryContainer : Behaviour
{
    private const float Ease = 0.15f;

    public Color BGColor = Color.white;
    public Color BGHighlightedColor = Color.white;

    private Image? targetImage;

    protected override void Awake() => targetImage = GetComponent<Image>();

    protected override void FixedUpdate()
    {
        if (targetImage is null) return;
        var target = Gamepad.GetCurrentlySelected() == gameObject ? BGHighlightedColor : BGColor;
        targetImage.color += (target - targetImage.color) * Ease;
    }
}
