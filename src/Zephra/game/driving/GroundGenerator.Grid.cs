namespace CarGame;

public sealed partial class GroundGenerator
{
    /// <summary>
    /// A sparse map of cells to codes, keyed by y + x · <see cref="size"/>: keys are unique only while y
    /// stays within 0 .. size − 1.
    /// </summary>
    public sealed class Grid
    {
        public readonly int size;
        private readonly Dictionary<int, int> cells = [];

        public Grid(int size) => this.size = size;

        public int Count => cells.Count;

        public int hash(int x, int y) => y + x * size;

        /// <summary>The code stored at (x, y), or 0.</summary>
        public int Get(int x, int y) => cells.TryGetValue(hash(x, y), out var code) ? code : 0;

        public void Set(int x, int y, int code) => cells[hash(x, y)] = code;
    }
}
