namespace Velkin.Engine.UI;

/// <summary>
/// A one-line text field. A click, or submit on the selected field, gives it the keyboard: typed characters
/// go in at the caret, backspace and delete remove, left, right, home and end move the caret, Enter submits
/// and Escape lets go. Only characters the filter allows enter, up to <see cref="characterLimit"/>; control
/// characters never do. The text is shown plain (no markup), with the placeholder while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Seconds of one caret blink: shown for the first half.</summary>
    public const float CaretBlinkSeconds = 1f;

    private string value = "";
    private Text? shown;
    private int focusChangedFrame = -1;
    private float lastEdit;

    /// <summary>The field being typed into, if any; keyboard shortcuts elsewhere can stand aside while one is.</summary>
    public static InputField? focused { get; private set; }

    public Text? textComponent
    {
        get => shown;
        set
        {
            shown = value;
            if (shown is not null && shown) shown.supportRichText = false;
            Show();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>A thin graphic the field places after the character before the caret and blinks while focused.</summary>
    public Graphic? caret;

    /// <summary>Most characters the text holds; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Which characters may enter; null lets in every one that is not a control character.</summary>
    public Func<char, bool>? characterFilter;

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Enter pressed while focused, with the text.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>The field let go of the keyboard, with the text.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => ReferenceEquals(focused, this);

    public int caretPosition { get; private set; }

    /// <summary>The text; what is set passes the same filter and limit as typing.</summary>
    public string text
    {
        get => value;
        set
        {
            var clean = Clean(value ?? "");
            caretPosition = Math.Min(caretPosition, clean.Length);
            Change(clean);
        }
    }

    public bool Allows(char c) => !char.IsControl(c) && !char.IsSurrogate(c) && (characterFilter is null || characterFilter(c));

    /// <summary>Takes the keyboard; what was typed in this frame already is not taken as well.</summary>
    public void ActivateInputField()
    {
        if (isFocused || !isActiveAndEnabled || !IsInteractable()) return;
        if (focused is { } other && other) other.DeactivateInputField();
        focused = this;
        focusChangedFrame = Time.frameCount;
        caretPosition = value.Length;
        lastEdit = Time.unscaledTime;
        Show();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        focused = null;
        focusChangedFrame = Time.frameCount;
        Show();
        onEndEdit.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // The Enter that submitted the text (or focused the field) must not toggle it straight back.
        if (isFocused || focusChangedFrame == Time.frameCount) return;
        ActivateInputField();
    }

    public override void OnMove(AxisEventData eventData)
    {
        // Left and right move the caret while the field has the keyboard; up and down leave it.
        if (isFocused && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
        {
            eventData.Use();
            return;
        }
        if (isFocused) DeactivateInputField();
        base.OnMove(eventData);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!isFocused)
        {
            ShowCaret(false);
            return;
        }
        if (focusChangedFrame != Time.frameCount)
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                DeactivateInputField();
                return;
            }
            MoveCaret();
            if (!Type(Input.inputString)) return;
        }
        ShowCaret((Time.unscaledTime - lastEdit) % CaretBlinkSeconds < CaretBlinkSeconds * 0.5f);
    }

    // False once Enter submitted and let go.
    private bool Type(string typed)
    {
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (caretPosition == 0) continue;
                caretPosition--;
                Change(value.Remove(caretPosition, 1));
            }
            else if (c is '\n' or '\r')
            {
                onSubmit.Invoke(value);
                DeactivateInputField();
                return false;
            }
            else if (Allows(c) && (characterLimit <= 0 || value.Length < characterLimit))
            {
                Change(value.Insert(caretPosition, c.ToString()));
                caretPosition++;
            }
        }
        return true;
    }

    private void MoveCaret()
    {
        int at = caretPosition;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) at--;
        if (Input.GetKeyDown(KeyCode.RightArrow)) at++;
        if (Input.GetKeyDown(KeyCode.Home)) at = 0;
        if (Input.GetKeyDown(KeyCode.End)) at = value.Length;
        caretPosition = Math.Clamp(at, 0, value.Length);
        if (Input.GetKeyDown(KeyCode.Delete) && caretPosition < value.Length) Change(value.Remove(caretPosition, 1));
        if (at != caretPosition || Input.anyKeyDown) lastEdit = Time.unscaledTime;
    }

    private string Clean(string s)
    {
        var kept = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (characterLimit > 0 && kept.Length >= characterLimit) break;
            if (Allows(c)) kept.Append(c);
        }
        return kept.ToString();
    }

    private void Change(string next)
    {
        lastEdit = Time.unscaledTime;
        if (next == value) return;
        value = next;
        Show();
        onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (shown is not null && shown) shown.text = value;
        if (placeholder is not null && placeholder) placeholder.enabled = value.Length == 0 && !isFocused;
    }

    private void ShowCaret(bool visible)
    {
        if (caret is null || !caret) return;
        caret.enabled = visible;
        if (!visible || shown is null || !shown) return;
        // After the glyph before the caret, as the text placed it; an empty line starts where its alignment puts it.
        var glyphs = shown.Generate().glyphs;
        var area = shown.rectTransform.rect;
        int before = Math.Min(caretPosition, glyphs.Count);
        float x = before > 0 ? glyphs[before - 1].x + glyphs[before - 1].advance
            : glyphs.Count > 0 ? glyphs[0].x
            : (int)shown.alignment % 3 switch { 0 => area.xMin, 1 => area.center.X, _ => area.xMax };
        var world = shown.rectTransform.TransformPoint(new Vector3(x, area.center.Y, 0f));
        var rt = caret.rectTransform;
        if (rt.parent is { } parent) rt.localPosition = parent.InverseTransformPoint(world);
    }
}
