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

// The card ring's heads, nine faces of 48 x 48 in a 3 x 3 sheet cut by atlas/Battle.spriteatlas: a round
// face in its own colour, two eyes and a smile.
(byte R, byte G, byte B)[] faces =
[
    (230, 110, 90), (90, 150, 230), (110, 190, 110), (220, 180, 80), (170, 120, 210),
    (90, 200, 200), (230, 140, 180), (160, 160, 160), (240, 150, 60),
];
Save("heads.png", 144, 144, (x, y) =>
{
    var (cx, cy) = (x % 48 - 23.5, y % 48 - 23.5);
    var (r, g, b) = faces[y / 48 * 3 + x / 48];
    var d = Math.Sqrt(cx * cx + cy * cy);
    if (d > 21)
        return (0, 0, 0, 0);
    var eye = Math.Min(Math.Abs(cx - 7), Math.Abs(cx + 7)) < 3 && Math.Abs(cy + 5) < 3;
    var smile = Math.Abs(Math.Sqrt(cx * cx + (cy + 2) * (cy + 2)) - 11) < 1.5 && cy > 4;
    if (eye || smile)
        return (40, 30, 40, 255);
    return d > 19 ? ((byte)250, (byte)240, (byte)220, (byte)255) : (r, g, b, (byte)255);
});

// The rarity frames, three of 64 x 96 side by side cut by atlas/public.spriteatlas: plain, silver, gold.
(byte R, byte G, byte B)[] rims = [(200, 190, 170), (170, 210, 255), (255, 205, 80)];
Save("rarity.png", 192, 96, (x, y) =>
{
    var (fx, fy) = (x % 64, y);
    var edge = Math.Min(Math.Min(fx, 63 - fx), Math.Min(fy, 95 - fy));
    var (r, g, b) = rims[x / 64];
    return edge < 4 ? (r, g, b, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
});

// The story window's pictures.
// The tutorial hand: a round palm with a pointing finger to the left (the pointer mirrors it), dark rim.
Save("hand.png", 64, 64, (x, y) =>
{
    var palm = Distance(x, y, 40, 36) - 16;
    var finger = Capsule(x, y, 8, 22, 34, 22) - 6;
    var thumb = Capsule(x, y, 30, 54, 38, 50) - 5;
    var d = Math.Min(palm, Math.Min(finger, thumb));
    if (d > 1)
        return (0, 0, 0, 0);
    return d > -2 ? ((byte)70, (byte)50, (byte)40, (byte)255) : ((byte)255, (byte)224, (byte)189, (byte)255);
});

// The tutorial arrow: a dashed band across the middle that fades in from its tail, for stretching along x.
Save("arrow.png", 64, 64, (x, y) =>
{
    var band = Math.Abs(y - 31.5) < 5;
    var dash = x % 16 < 11;
    return band && dash ? ((byte)255, (byte)214, (byte)64, (byte)(120 + x * 2)) : ((byte)0, (byte)0, (byte)0, (byte)0);
});

// The floor to cut open: wooden planks with seams and grain.
Save("floor.png", 128, 64, (x, y) =>
{
    var plank = y / 16;
    var seam = y % 16 == 0 || (x + plank * 37) % 64 == 0;
    var grain = (int)(12 * Math.Sin((x + plank * 17) * 0.21 + y * 0.9));
    var r = (byte)Math.Clamp(150 + grain - plank * 6, 0, 255);
    var g = (byte)Math.Clamp(100 + grain - plank * 5, 0, 255);
    var b = (byte)Math.Clamp(60 + grain / 2, 0, 255);
    return seam ? ((byte)80, (byte)50, (byte)30, (byte)255) : (r, g, b, (byte)255);
});

// The cover of a hidden character: an ink blot with soft edges.
Save("cover.png", 32, 32, (x, y) =>
{
    var d = Distance(x, y, 15.5, 15.5);
    var a = Math.Clamp((15 - d) * 80, 0, 255);
    return ((byte)235, (byte)225, (byte)255, (byte)a);
});

static double Distance(double x, double y, double cx, double cy) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

// Distance from (x, y) to the segment from (ax, ay) to (bx, by).
static double Capsule(double x, double y, double ax, double ay, double bx, double by)
{
    var (dx, dy) = (bx - ax, by - ay);
    var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
    return Distance(x, y, ax + t * dx, ay + t * dy);
}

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
