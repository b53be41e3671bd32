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

// The office: a staff figure in a few frames per animation state, on one sheet of 32 x 64 frames (the
// frames' names are listed in SimulationOperation/Actor/staff.spriteatlas), and the office's furniture.
string[] poses = ["stand", "walk1", "walk2", "back1", "back2", "sit", "type1", "type2", "stretch1", "stretch2", "wave1", "wave2", "doze"];
Save("SimulationOperation/Actor/staff.png", 32 * poses.Length, 64, (x, y) => Figure(poses[x / 32], x % 32, y));
Save("SimulationOperation/Office/tile.png", 4, 4, (_, _) => (255, 255, 255, 255));
Save("SimulationOperation/Office/desk.png", 72, 48, (x, y) =>
{
    y = 47 - y;
    if (y is >= 26 and < 32)
        return (150, 100, 60, 255); // desk top
    if (y < 26 && (x is >= 6 and < 10 || x is >= 62 and < 66))
        return (110, 72, 44, 255); // legs
    if (y is >= 34 and < 48 && x is >= 22 and < 50)
        return x is >= 24 and < 48 && y is >= 36 and < 46 ? ((byte)120, (byte)200, (byte)240, (byte)255) : ((byte)50, (byte)55, (byte)65, (byte)255); // screen
    if (y is >= 32 and < 34 && x is >= 32 and < 40)
        return (50, 55, 65, 255);
    return (0, 0, 0, 0);
});
Save("SimulationOperation/Office/chair.png", 28, 36, (x, y) =>
{
    y = 35 - y;
    if (y is >= 14 and < 18 && x is >= 2 and < 26)
        return (70, 70, 80, 255);
    if (y >= 18 && x is >= 4 and < 24)
        return (90, 90, 105, 255);
    if (y < 14 && x is >= 12 and < 16)
        return (60, 60, 70, 255);
    return y < 3 && x is >= 5 and < 23 ? ((byte)60, (byte)60, (byte)70, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
});
Save("SimulationOperation/Office/sofa.png", 64, 36, (x, y) =>
{
    y = 35 - y;
    if (x is < 8 or >= 56)
        return y < 24 ? ((byte)170, (byte)70, (byte)80, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0); // arms
    if (y < 14)
        return y < 4 && x % 48 > 6 ? ((byte)0, (byte)0, (byte)0, (byte)0) : ((byte)200, (byte)90, (byte)100, (byte)255);
    return y < 34 ? ((byte)185, (byte)80, (byte)92, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0); // back
});
Save("SimulationOperation/Office/counter.png", 140, 56, (x, y) =>
{
    y = 55 - y;
    if (y >= 44)
        return (235, 225, 205, 255);
    return x is < 4 or >= 136 ? ((byte)150, (byte)110, (byte)70, (byte)255) : ((byte)190, (byte)140, (byte)90, (byte)255);
});
Save("SimulationOperation/Office/plant.png", 24, 40, (x, y) =>
{
    y = 39 - y;
    if (y < 12)
        return x is >= 6 and < 18 ? ((byte)160, (byte)90, (byte)60, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
    var dx = x - 12;
    var dy = y - 24;
    return dx * dx + dy * dy * 0.6 < 110 ? ((byte)70, (byte)150, (byte)80, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
});

// One pose of the figure: x right and y down from the frame's top-left, feet on the bottom row.
static (byte R, byte G, byte B, byte A) Figure(string pose, int x, int y)
{
    (byte, byte, byte, byte) skin = (240, 200, 160, 255), hair = (70, 45, 30, 255), shirt = (70, 120, 200, 255),
        trousers = (45, 50, 70, 255), none = (0, 0, 0, 0), white = (250, 250, 250, 255);
    var seated = pose is "sit" or "type1" or "type2" or "stretch1" or "stretch2" or "doze";
    var top = seated ? 14 : 4; // the head's top row
    var head = Disc(x, y, 16, top + 8, 7.5);
    var back = pose.StartsWith("back", StringComparison.Ordinal);
    if (head)
    {
        if (back || y < top + 5)
            return hair;
        if (pose == "doze" ? y == top + 9 && (x is 12 or 13 or 19 or 20) : y == top + 8 && (x is 13 or 19))
            return (30, 30, 40, 255); // eyes, shut when dozing
        return skin;
    }
    if (pose == "doze" && ((x - 26) + (y - top)) is 0 && x is 24 or 26 or 28)
        return white; // "z"
    var shoulders = top + 16;
    var waist = shoulders + 16;
    if (y >= shoulders && y < waist && x is >= 10 and < 22)
        return shirt;
    // Arms, from each shoulder toward a hand at (hx, hy).
    foreach (var (side, hx, hy) in Arms(pose, shoulders))
    {
        var sx = side < 0 ? 9 : 22;
        if (Segment(x, y, sx, shoulders + 2, hx, hy, 1.8))
            return Disc(x, y, hx, hy, 1.8) ? skin : shirt;
    }
    if (seated)
    {
        // Thighs forward, shins down to the floor.
        if (y >= waist && y < waist + 5 && x is >= 10 and < 27)
            return trousers;
        if (y >= waist + 5 && x is >= 22 and < 27)
            return y >= 62 ? ((byte)40, (byte)30, (byte)25, (byte)255) : trousers;
        return none;
    }
    var stride = pose switch { "walk1" or "back1" => 4, "walk2" or "back2" => -4, _ => 0 };
    if (Segment(x, y, 13, waist, 13 - stride, 62, 2.4) || Segment(x, y, 19, waist, 19 + stride, 62, 2.4))
        return y >= 61 ? ((byte)40, (byte)30, (byte)25, (byte)255) : trousers;
    return none;
}

static (int Side, int X, int Y)[] Arms(string pose, int shoulders) => pose switch
{
    "walk1" or "back1" => [(-1, 6, shoulders + 14), (1, 26, shoulders + 12)],
    "walk2" or "back2" => [(-1, 6, shoulders + 12), (1, 26, shoulders + 14)],
    "type1" => [(-1, 24, shoulders + 8), (1, 29, shoulders + 6)],
    "type2" => [(-1, 24, shoulders + 6), (1, 29, shoulders + 8)],
    "stretch1" => [(-1, 5, shoulders - 10), (1, 27, shoulders - 10)],
    "stretch2" => [(-1, 3, shoulders - 6), (1, 29, shoulders - 6)],
    "wave1" => [(-1, 6, shoulders + 14), (1, 29, shoulders - 10)],
    "wave2" => [(-1, 6, shoulders + 14), (1, 24, shoulders - 12)],
    "doze" => [(-1, 12, shoulders + 12), (1, 20, shoulders + 12)],
    _ => [(-1, 7, shoulders + 14), (1, 25, shoulders + 14)],
};

static bool Disc(int x, int y, double cx, double cy, double r) => (x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy) <= r * r;

// Whether the pixel lies within r of the segment from (ax, ay) to (bx, by).
static bool Segment(int x, int y, double ax, double ay, double bx, double by, double r)
{
    double px = x + 0.5, py = y + 0.5, dx = bx - ax, dy = by - ay;
    var t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
    var ex = ax + t * dx - px;
    var ey = ay + t * dy - py;
    return ex * ex + ey * ey <= r * r;
}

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
    var path = Path.Combine(folder, name);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
    Console.WriteLine($"wrote {name}");
}
