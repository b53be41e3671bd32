using System.Numerics;
using Vessa;
using Vessa.UI;

namespace AVG;

/// <summary>
/// An entry of a snapping list that reports a click: a press released within 2 pixels of where it began
/// (a drag of the list moves the pointer further) tells the list its item ID.
/// </summary>
public class ScrollRectItem : Behaviour, IScrollRectItem, IPointerDownHandler, IPointerUpHandler
{
    private const float ClickSlopPixels = 2f;

    public AutoAdsorption? autoAdsorption;
    public int itemID;
    public Vector2 lastPointer;

    public virtual void OnScrollInit(AutoAdsorption autoAdsorption, int itemID)
    {
        this.autoAdsorption = autoAdsorption;
        this.itemID = itemID;
    }

    public virtual void OnScrollClick() => autoAdsorption?.InvokeClickCB(itemID);

    public virtual void OnScrollPitch()
    {
    }

    public void OnPointerDown(PointerEventData eventData) => lastPointer = eventData.position;

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Vector2.Distance(eventData.position, lastPointer) <= ClickSlopPixels)
            OnScrollClick();
    }
}
