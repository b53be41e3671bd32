using System.Numerics;

namespace Vessa;

/// <summary>One line of text whose top-left corner is at the object's world position, in screen pixels.</summary>
public sealed class TextLabel : Drawable
{
    public string text = "";
    public float fontSize = 20f;
    public Color color = Color.White;

    public override void Draw(IDrawSurface surface)
    {
        if (text.Length == 0)
            return;
        var p = Transform.Position;
        surface.DrawText(text, new Vector2(p.X, p.Y), fontSize, color);
    }
}
