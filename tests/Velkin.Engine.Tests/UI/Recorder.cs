/*
 * Makes the order of UI events observable to tests. Each handler passes a short word to Note,
 * which appends it behind the object's name to one static list, so events from different objects
 * form a single sequence. Because that list outlives the objects and the tests, a test that
 * compares it has to clear it first.
 */
namespace Velkin.Engine.Tests.UI;

/// <summary>Records every pointer and selection event it receives, as "name:event".</summary>
public sealed class Recorder : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, ISubmitHandler, ICancelHandler
{
    public static readonly List<string> Log = new();

    /// <summary>
    /// Holds the count from the latest click only, since the log entry for a click does not carry
    /// it.
    /// </summary>
    public int lastClickCount;

    private void Note(string what) => Log.Add($"{name}:{what}");

    public void OnPointerEnter(PointerEventData eventData) => Note("enter");
    public void OnPointerExit(PointerEventData eventData) => Note("exit");
    public void OnPointerDown(PointerEventData eventData) => Note("down");
    public void OnPointerUp(PointerEventData eventData) => Note("up");
    public void OnPointerClick(PointerEventData eventData) { lastClickCount = eventData.clickCount; Note("click"); }
    public void OnInitializePotentialDrag(PointerEventData eventData) => Note("potential");
    public void OnBeginDrag(PointerEventData eventData) => Note("begin");
    public void OnDrag(PointerEventData eventData) => Note("drag");
    public void OnEndDrag(PointerEventData eventData) => Note("end");
    public void OnDrop(PointerEventData eventData) => Note("drop");
    /// <summary>
    /// Only the vertical delta is logged, so a wheel step of -2 on an object named A gives
    /// "A:scroll -2".
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Note($"scroll {eventData.scrollDelta.Y}");
    public void OnSubmit(BaseEventData eventData) => Note("submit");
    public void OnCancel(BaseEventData eventData) => Note("cancel");
}
