namespace Vessa.UI;

/// <summary>How the reference resolution meets a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between matching the width (0) and the height (1), as a weighted geometric mean.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The whole reference area stays on screen (the smaller factor).</summary>
    Expand = 1,

    /// <summary>The reference area covers the screen (the larger factor).</summary>
    Shrink = 2,
}
