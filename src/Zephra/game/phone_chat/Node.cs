using Vessa;

namespace PhoneEditor;

/// <summary>A stored item of the chat editor's canvas: its box and colour there.</summary>
public class Node : EngineObject
{
    private Rect nodeRect = new(0, 0, 120, 30);
    private Color nodeColor = Color.White;

    public Node() : base(nameof(Node)) { }

    /// <summary>The box on the editing canvas.</summary>
    public Rect NodeRect
    {
        get => nodeRect;
        set => nodeRect = value;
    }

    public Color NodeColor
    {
        get => nodeColor;
        set => nodeColor = value;
    }
}
