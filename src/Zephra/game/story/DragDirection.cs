namespace AVG;

/// <summary>The axis a snapping list scrolls along.</summary>
public enum DragDirection
{
    Horizontal = 0,
    Vertical = 1,
}
