namespace Velkin.Engine.UI;

/// <summary>A selectable that raises <see cref="onClick"/> when clicked or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : UIEvent { }

    private ButtonClickedEvent clicked = new();

    public ButtonClickedEvent onClick
    {
        get => clicked;
        set => clicked = value ?? new ButtonClickedEvent();
    }

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        clicked.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Flash the pressed tint, then fade back to the state it is really in.
        DoStateTransition(SelectionState.Pressed, false);
        StartCoroutine(FadeBack());
    }

    private System.Collections.IEnumerator FadeBack()
    {
        float end = Time.unscaledTime + colors.fadeDuration;
        while (Time.unscaledTime < end) yield return null;
        DoStateTransition(currentSelectionState, false);
    }
}
