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

// A card face for the card window, tinted by the UI: a light rim, a gradient from the top down and a
// diamond in the middle.
Save("card.png", 64, 96, (x, y) =>
{
    var edge = Math.Min(Math.Min(x, 63 - x), Math.Min(y, 95 - y));
    if (edge == 0 && (x is 0 or 63) && (y is 0 or 95))
        return (0, 0, 0, 0);
    if (edge < 3)
        return (250, 240, 210, 255);
    if (Math.Abs(x - 32) + Math.Abs(y - 48) < 14)
        return (255, 255, 255, 255);
    var shade = (byte)(230 - y);
    return (shade, shade, shade, 255);
});

// A drop slot: a thin light frame round a see-through middle.
Save("slot.png", 64, 96, (x, y) =>
{
    var edge = Math.Min(Math.Min(x, 63 - x), Math.Min(y, 95 - y));
    return edge < 2 ? ((byte)255, (byte)255, (byte)255, (byte)230) : ((byte)255, (byte)255, (byte)255, (byte)40);
});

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
