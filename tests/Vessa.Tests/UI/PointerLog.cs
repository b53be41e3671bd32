/*
 * Gathers pointer events from many objects into one static list, so that their order across
 * objects can be checked. Tests read it through Take, so each check sees only what came since the
 * last.
 */
using Vessa;
using Vessa.UI;

namespace Vessa.Tests.UI;

/// <summary>Writes the pointer events it gets to a shared log as "name:event".</summary>
public sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly List<string> Log = [];

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name}:exit");
    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name}:click");

    /// <summary>
    /// The copy must come before the clear, which empties the shared list itself.
    /// </summary>
    public static List<string> Take()
    {
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }
}
