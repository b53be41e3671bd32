using Vessa;
using Vessa.UI;

namespace Vessa.Tests.UI;

/// <summary>Writes the drag events it gets to <see cref="PointerLog.Log"/>; counts drag steps instead of logging each.</summary>
public sealed class DragLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public int drags;

    public void OnBeginDrag(PointerEventData eventData) => PointerLog.Log.Add($"{Name}:begin-drag");
    public void OnDrag(PointerEventData eventData) => drags++;
    public void OnEndDrag(PointerEventData eventData) => PointerLog.Log.Add($"{Name}:end-drag");
    public void OnScroll(PointerEventData eventData) => PointerLog.Log.Add($"{Name}:scroll {eventData.scrollDelta.Y}");
}
