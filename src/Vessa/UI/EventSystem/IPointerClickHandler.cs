namespace Vessa.UI;

/// <summary>The button went down and up over the same handler, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
