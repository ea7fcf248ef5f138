/*
 * Turns each interface callback on a test object into one text entry in a static list, so a test
 * can compare the order of events across several objects. The handlers pass their event word to
 * one helper, which puts the object's name in front.
 */
namespace Velkin.Game.Tests.GameInput;

/// <summary>Records the interface events its object receives, as "name:event", in one shared log.</summary>
public sealed class UiProbe : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IMoveHandler,
    ISubmitHandler, ICancelHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// One list for all probes, and nothing in this class empties it, so entries pile up until a
    /// test clears it.
    /// </summary>
    public static readonly List<string> Log = new();

    public int lastClickCount;

    private void Note(string what) => Log.Add($"{name}:{what}");

    public void OnPointerDown(PointerEventData eventData) => Note("down");
    public void OnPointerUp(PointerEventData eventData) => Note("up");
    public void OnPointerClick(PointerEventData eventData) { lastClickCount = eventData.clickCount; Note("click"); }
    public void OnMove(AxisEventData eventData) => Note($"move {eventData.moveDir}");
    public void OnSubmit(BaseEventData eventData) => Note("submit");
    public void OnCancel(BaseEventData eventData) => Note("cancel");
    public void OnSelect(BaseEventData eventData) => Note("select");
    public void OnDeselect(BaseEventData eventData) => Note("deselect");
}
