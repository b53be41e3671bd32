namespace Vessa;

/// <summary>Something the plain drawing path draws: in scene tree order, then by sorting order.</summary>
public abstract class Drawable : Behaviour
{
    public int sortingOrder;

    public abstract void Draw(IDrawSurface surface);
}
