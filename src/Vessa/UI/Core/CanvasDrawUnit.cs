namespace Vessa.UI;

/// <summary>A root canvas or a nested canvas that overrides sorting: its graphics in tree order, and how it sorts.</summary>
internal sealed class CanvasDrawUnit
{
    public readonly List<RenderEntry> Entries = [];
    public Canvas Canvas = null!;
    public Canvas Root = null!;
    public int Layer;
    public int Order;
    public float CameraDepth;
    public int TreeIndex;

    public void Reset(Canvas canvas, Canvas root, int treeIndex)
    {
        Entries.Clear();
        Canvas = canvas;
        Root = root;
        Layer = SortingLayers.IndexOf(canvas.sortingLayerName);
        Order = canvas.sortingOrder;
        var cam = root.EventCamera;
        // Overlay canvases draw after camera canvases of the same layer and order.
        CameraDepth = cam?.depth ?? float.PositiveInfinity;
        TreeIndex = treeIndex;
    }

    public int CompareTo(CanvasDrawUnit other)
    {
        var c = Layer.CompareTo(other.Layer);
        if (c != 0)
            return c;
        c = Order.CompareTo(other.Order);
        if (c != 0)
            return c;
        c = CameraDepth.CompareTo(other.CameraDepth);
        return c != 0 ? c : TreeIndex.CompareTo(other.TreeIndex);
    }
}
