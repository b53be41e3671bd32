namespace Vessa.UI;

/// <summary>What a widget's target graphic does when its state changes.</summary>
public enum SelectableTransition
{
    None = 0,
    ColorTint = 1,
}
