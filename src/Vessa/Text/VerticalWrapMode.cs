namespace Vessa;

/// <summary>What text does past its rectangle's bottom edge: lines that don't fit are hidden, or shown anyway.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
