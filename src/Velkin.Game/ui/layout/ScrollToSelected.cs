/*
 * Update takes the gamepad's selected object and, if it is a direct child of the content, compares
 * its height in the list with the band the view shows. An item inside the band leaves the scroll
 * position alone; otherwise the position moves part of the way to the nearest one that shows the
 * item whole. Awake looks up the rects once, and a missing one turns Update into a no-op.
 */
namespace Velkin.Game.UI;

/// <summary>Eases a vertical scroll list so that its selected item stays in view.</summary>
public class ScrollToSelected : Behaviour
{
    public float scrollSpeed = 10f;

    private ScrollRect? m_ScrollRect;
    private RectTransform? m_RectTransform;
    private RectTransform? m_ContentRectTransform;
    private RectTransform? m_SelectedRectTransform;

    protected override void Awake()
    {
        m_ScrollRect = GetComponent<ScrollRect>();
        m_RectTransform = transform as RectTransform;
        m_ContentRectTransform = m_ScrollRect?.content;
    }

    protected override void Update()
    {
        if (m_ScrollRect is null || m_RectTransform is null || m_ContentRectTransform is null) return;
        var selected = Gamepad.GetCurrentlySelected();
        if (selected is null || selected.transform.parent != m_ContentRectTransform) return;
        m_SelectedRectTransform = selected.transform as RectTransform;
        if (m_SelectedRectTransform is null) return;

        float contentHeight = m_ContentRectTransform.rect.height;
        float viewHeight = m_RectTransform.rect.height;
        float scrollable = contentHeight - viewHeight;
        // A list that fits its view has nothing to scroll, and the position below would divide by zero.
        if (!(scrollable > 0f)) return;
        // Heights count from the bottom of the content, where the position is 0: content of 1000
        // in a view of 400 at position 1 gives 600.
        float offset = scrollable * m_ScrollRect.verticalNormalizedPosition;
        float itemHeight = m_SelectedRectTransform.rect.height;
        float d = contentHeight - (m_RectTransform.localPosition.Y - m_SelectedRectTransform.localPosition.Y);
        float top = offset - itemHeight / 2f + viewHeight;
        float bottom = offset + itemHeight / 2f;
        // From here d is the distance still to scroll. With that offset, an item 100 high centred
        // at 350 is below bottom = 650, so d becomes -300 and the target (600 - 300) / 600 = 0.5.
        if (d > top) d -= top;
        else if (d < bottom) d -= bottom;
        else return;

        var target = new Vector2(0f, (offset + d) / scrollable);
        // The clamp keeps a long frame from passing the target.
        m_ScrollRect.normalizedPosition = Vector2.Lerp(m_ScrollRect.normalizedPosition, target, Mathf.Clamp01(scrollSpeed * Time.deltaTime));
    }
}
