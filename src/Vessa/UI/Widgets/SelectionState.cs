namespace Vessa.UI;

/// <summary>How a widget looks to the pointer: resting, hovered, held down, or not interactable.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 4,
}
