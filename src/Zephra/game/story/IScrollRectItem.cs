namespace AVG;

/// <summary>An entry of a snapping list: told its item ID, clicked, and pitched to the centre.</summary>
public interface IScrollRectItem
{
    void OnScrollInit(AutoAdsorption autoAdsorption, int itemID);

    void OnScrollClick();

    void OnScrollPitch();
}
