#:package StbImageWriteSharp
// Draws the sample game's pictures into this folder: dotnet run content/sample/art/Generate.cs
// The pictures are committed; run this again after changing it.
using StbImageWriteSharp;

var folder = AppContext.GetData("EntryPointFileDirectoryPath") as string ?? Directory.GetCurrentDirectory();

// A rounded button face for nine-slicing: 8-pixel corners, a light rim, a darker inside.
Save("button.png", 32, 32, (x, y) =>
{
    var edge = Math.Min(Math.Min(x, 31 - x), Math.Min(y, 31 - y));
    if (edge == 0 && (x is 0 or 31) && (y is 0 or 31))
        return (0, 0, 0, 0);
    return edge < 2 ? ((byte)230, (byte)200, (byte)120, (byte)255) : ((byte)180, (byte)120, (byte)60, (byte)255);
});

// A white square with a soft rim, tinted by the UI.
Save("white.png", 8, 8, (x, y) => (255, 255, 255, (byte)(x is 0 or 7 || y is 0 or 7 ? 160 : 255)));

void Save(string name, int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
{
    var rgba = new byte[width * height * 4];
    for (var y = 0; y < height; y++)
    {
        for (var x = 0; x < width; x++)
        {
            var (r, g, b, a) = pixel(x, y);
            var i = (y * width + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
        }
    }
    using var file = File.Create(Path.Combine(folder, name));
    new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
    Console.WriteLine($"wrote {name}");
}
