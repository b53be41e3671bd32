namespace Vessa.UI;

/// <summary>
/// Lets the event system hit the graphics of the canvas it sits on (and of nested canvases that have no
/// raycaster of their own). Graphics seen from behind are skipped unless <see cref="ignoreReversedGraphics"/> is off.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    public bool ignoreReversedGraphics = true;

    public Canvas? canvas => GetComponent<Canvas>();

    /// <summary>Adds the hits at the pointer on this raycaster's canvases, top first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) =>
        UIFrame.Raycast(eventData.position, results, this);
}
