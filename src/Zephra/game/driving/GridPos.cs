namespace CarGame;

/// <summary>A cell of the road grid: x to the right, y forward.</summary>
public readonly record struct GridPos(int x, int y)
{
    public static GridPos operator +(GridPos a, GridPos b) => new(a.x + b.x, a.y + b.y);

    public override string ToString() => $"({x}, {y})";
}
