namespace AVG;

/// <summary>The story screen: back leads home; the story itself is the window's script's.</summary>
public class StoryWindow : BackHomeWindow
{
}
