namespace AVG;

/// <summary>The card screen: back leads home; the ring, the cards and the picker are the window's script's.</summary>
public class CardWindow : BackHomeWindow
{
}
