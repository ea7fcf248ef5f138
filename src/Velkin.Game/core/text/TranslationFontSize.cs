namespace Velkin.Game.Core;

/// <summary>Scales the font size of the text element beside it once, for every language but English.</summary>
public sealed class TranslationFontSize : Behaviour
{
    public Text? targetText;

    /// <summary>Factor applied to the font size; set in the scene data.</summary>
    public float scale = 1f;

    protected override void Awake()
    {
        if (Translation.isEnglish)
        {
            enabled = false;
            return;
        }
        targetText = GetComponent<Text>();
    }

    protected override void Start()
    {
        UpdateText();
        enabled = false;
    }

    public void UpdateText()
    {
        if (targetText != null)
            targetText.fontSize = (int)(scale * targetText.fontSize);
    }
}
