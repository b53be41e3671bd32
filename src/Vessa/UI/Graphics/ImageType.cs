namespace Vessa.UI;

/// <summary>How an image covers its rectangle: stretched, nine-sliced by the sprite's borders, or partly filled.</summary>
public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}
