namespace Vessa.UI;

/// <summary>
/// Something that tells layout groups its sizes. Negative values mean "no opinion". Among several on one
/// object the highest priority wins, and within one priority the largest value.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
