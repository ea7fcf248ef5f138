namespace Velkin.Game.UI;

/// <summary>Takes its object out of layout once, then removes itself.</summary>
public class IgnoreLayout : UIBehaviour
{
    protected override void Awake()
    {
        var element = GetComponent<LayoutElement>();
        if (element is not null) element.ignoreLayout = true;
        Destroy(this);
    }
}
