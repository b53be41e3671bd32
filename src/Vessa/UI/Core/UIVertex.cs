using System.Numerics;

namespace Vessa.UI;

/// <summary>One vertex of a UI mesh: position, colour and texture coordinate (v = 0 at the texture's bottom).</summary>
public struct UIVertex(Vector3 position, Color color, Vector2 uv)
{
    public Vector3 position = position;
    public Color color = color;
    public Vector2 uv = uv;

    public static UIVertex At(float x, float y, Color color, float u, float v) => new(new Vector3(x, y, 0f), color, new Vector2(u, v));
}
