namespace Velkin.Game.Content.Screens;

/// <summary>Shows its own text (a unit, a caption) only while the parent's text has something to qualify.</summary>
public sealed class ShowWithText : Behaviour
{
    private Text? own;
    private Text? parent;

    protected override void Awake()
    {
        own = GetComponent<Text>();
        parent = transform.parent?.GetComponent<Text>();
    }

    protected override void LateUpdate()
    {
        if (own is not null && parent is not null) own.enabled = parent.text.Length > 0;
    }
}
