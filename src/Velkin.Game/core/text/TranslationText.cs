namespace Velkin.Game.Core;

/// <summary>Fills the text element beside it from a translation key and follows every later patch while enabled.</summary>
public sealed class TranslationText : Behaviour
{
    public enum TextCase
    {
        None = 0,
        Upper = 1,
        Lower = 2,
    }

    private const float ApplicationPollSeconds = 0.1f;

    public Text? targetText;

    /// <summary>The translation key; set in the scene data.</summary>
    public string? key;

    public TextCase textCase = TextCase.None;

    protected override void Awake() => targetText = GetComponent<Text>();

    protected override void OnEnable() => Translation.onUpdateTranslationTable += UpdateText;

    protected override void OnDisable() => Translation.onUpdateTranslationTable -= UpdateText;

    protected override void Start()
    {
        if (TranslationHost.applicationExists())
            UpdateText();
        else
            StartCoroutine(UpdateWhenApplicationExists());
    }

    public void UpdateText()
    {
        if (targetText == null || string.IsNullOrEmpty(key)) return;
        string text = Translation.Get(key);
        targetText.text = textCase switch
        {
            TextCase.Upper => text.ToUpper(Translation.CultureInfo),
            TextCase.Lower => text.ToLower(Translation.CultureInfo),
            _ => text,
        };
    }

    private System.Collections.IEnumerator UpdateWhenApplicationExists()
    {
        // Real time, so a paused or slowed game does not hold the texts back.
        while (!TranslationHost.applicationExists())
            yield return new WaitForSecondsRealtime(ApplicationPollSeconds);
        UpdateText();
    }
}
