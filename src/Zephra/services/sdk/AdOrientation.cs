/// <summary>The orientation an ad slot asks for, as the advertising SDK numbers it.</summary>
public enum AdOrientation
{
    Vertical = 0,
    Horizontal = 1,
}
