/*
 * Builds trees of JSON nodes in memory and prints each one as a text file. The floors come first,
 * because the scene object takes in both their nodes and the references to them; the staff
 * templates and the speech bubble follow. Small helpers make the nodes, components, references and
 * asset keys, and Write hands each finished tree to Pretty for layout. References are plain path
 * strings that nothing here checks, so renaming a node means changing each Ref that spells out its
 * path.
 */
#:property PublishAot=false
// Lays out the company scene and its templates: dotnet run content/sample/scenes/GenerateOffice.cs
// Writes scenes/SimGameScene.vessa (a lobby with the front desk and four office floors: walk points, desks
// with seats, rest points), the staff templates under art/SimulationOperation/Actor/Orlets/ and the speech
// bubble role/Staff/StaffTalk.orlet. The files are committed; run this again after changing it.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

// The output root is the parent of this script's folder. Without the entry point data, the
// "scenes" added to the current directory is stripped again, so the script must then be started
// from the folder that holds scenes, art and role.
var source = Path.GetDirectoryName(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? Path.Combine(Directory.GetCurrentDirectory(), "scenes"))!;
const string Art = "Assets/ArtAssets/SimulationOperation/";
const string Atlas = Art + "Actor/staff.spriteatlas";
const string Tile = Art + "Office/tile.png";
// Floor f stands at LobbyBase + f * FloorHeight, so floor 0 is at -12, floor 2 at 0 and floor 4 at
// 12. The background pieces in FloorNode are sized to fill this height.
const float FloorHeight = 6f;
const float LobbyBase = -12f;

// The walk grid of a floor: five columns, three rows; desks, sofas and the counter stand in the cells between.
float[] columns = [-4.5f, -2.25f, 0f, 2.25f, 4.5f];
float[] rows = [0.7f, 2.2f, 3.7f];
// Indexed by floor number, so it needs an entry for each floor the loop below makes.
string[] wallColours = ["#C9D6DF", "#E8D9C4", "#D4E4D0", "#E6D0D8", "#D6D3EA"];

var floors = new List<JsonNode>();
var floorRefs = new JsonArray();
// Nodes and references are added in step, so a floor's position in _floorMap equals its number.
for (var f = 0; f <= 4; f++)
{
    floors.Add(FloorNode(f));
    floorRefs.Add(Ref($"Building/Floor{f}", "OperationSim.SimLines"));
}

var scene = new JsonObject
{
    ["scene"] = "SimGameScene",
    ["objects"] = new JsonArray(
        Node("Main Camera", tag: "MainCamera", position: [0, 0, -10], components:
        [
            Component("Vessa.Camera", new JsonObject { ["backgroundColor"] = "#3B4A5E", ["orthographic"] = true, ["orthographicSize"] = 10 }),
            Component("OperationSim.SimCamera", new JsonObject { ["camera"] = Ref("Main Camera", "Vessa.Camera") }),
        ]),
        Node("SimLineManager", components: [Component("OperationSim.SimLineManager", new JsonObject { ["_floorMap"] = floorRefs })]),
        Node("CompanyManager", components: [Component("OperationSim.CompanyManager")]),
        Node("StaffManager", components: [Component("OperationSim.StaffManager")]),
        Node("SceneTouch", components: [Component("OperationSim.SceneTouch")]),
        Node("Building", children: [.. floors]))
};
// The comment text must carry its own // marks, since Write puts it in front of the JSON as it
// stands. Whatever reads these files has to accept such lines.
Write("scenes/SimGameScene.vessa", "// The company: a lobby with the front desk (floor 0) and four office floors, seen by the office camera.\n" +
    "// Made by scenes/GenerateOffice.cs.", scene);

(string Name, string Tint)[] staff = [("P_staff_001", "#FFFFFF"), ("P_staff_002", "#FFD8C8"), ("P_staff_003", "#D0F0D0")];
// The name serves as both file name and root node name. Any name but "FrontDesk" makes StaffNode
// write paths relative to the template's root, such as "model/Body".
foreach (var (name, tint) in staff)
    Write($"art/SimulationOperation/Actor/Orlets/{name}.orlet", "// A staff member: its picture and animator under \"model\", its body for the walkers' casts, and where its\n" +
        "// speech bubble goes. Made by scenes/GenerateOffice.cs.", StaffNode(name, tint, 0, 0, 0));

// Bubble and text are siblings with the same follow offset, so they move together; the text box is
// 4 units smaller each way, which leaves a margin of 2 on each side. The canvas object is written
// out by hand because Node sets no layer and no rect transform.
Write("role/Staff/StaffTalk.orlet", "// A staff member's speech bubble: a screen canvas whose bubble and text follow the bubble's place over the head.\n" +
    "// Made by scenes/GenerateOffice.cs.", new JsonObject
{
    ["name"] = "StaffTalk",
    ["children"] = new JsonArray(new JsonObject
    {
        ["name"] = "TalkCanvas",
        ["layer"] = "UI",
        ["transform"] = Rect([0, 0], [0, 0], [0, 0]),
        ["components"] = new JsonArray(
            Component("Vessa.UI.Canvas", new JsonObject { ["sortingOrder"] = 5 }),
            Component("Vessa.UI.CanvasScaler", new JsonObject { ["uiScaleMode"] = "ScaleWithScreenSize", ["referenceResolution"] = new JsonArray(540, 960), ["matchWidthOrHeight"] = 0.5 })),
        ["children"] = new JsonArray(
            UiNode("Back", [0, 0], [150, 44], Component("Vessa.UI.Image", new JsonObject { ["color"] = "#FFFDF5", ["raycastTarget"] = false }),
                Component("ZephraEngine.ScreenFollow", new JsonObject { ["offset"] = new JsonArray(0, 22) })),
            UiNode("Text", [0, 0], [146, 40], Component("Vessa.UI.Text", new JsonObject { ["text"] = "", ["fontSize"] = 16, ["color"] = "#2A2A2A", ["alignment"] = "MiddleCenter", ["raycastTarget"] = false }),
                Component("ZephraEngine.ScreenFollow", new JsonObject { ["offset"] = new JsonArray(0, 22) })))
    }),
});

// Makes one floor: the walk grid, then seats, rest points and furniture, then the background, all
// gathered under named groups. Positions are local to the floor, whose own node carries the
// height.
JsonObject FloorNode(int f)
{
    var lobby = f == 0;
    var map = new List<JsonNode>();
    // The lobby's counter stands where the top middle point would be.
    bool Skipped(int c, int r) => lobby && c == 2 && r == 2;
    string PointPath(int c, int r) => $"Building/Floor{f}/Map/P{c}_{r}";
    for (var r = 0; r < rows.Length; r++)
    {
        for (var c = 0; c < columns.Length; c++)
        {
            if (Skipped(c, r))
                continue;
            // Links run only to the right and upward, so each pair of neighbours is written once:
            // P0_0 lists P1_0 and P0_1, and P4_2 lists nothing. Skipped points are tested here
            // too, or P1_2 and P2_1 in the lobby would refer to a point that doesn't exist.
            var next = new JsonArray();
            if (c + 1 < columns.Length && !Skipped(c + 1, r))
                next.Add(Ref(PointPath(c + 1, r), "OperationSim.SimPoint"));
            if (r + 1 < rows.Length && !Skipped(c, r + 1))
                next.Add(Ref(PointPath(c, r + 1), "OperationSim.SimPoint"));
            var fields = new JsonObject { ["NextPoints"] = next };
            // Two pass-through points on the middle row: walkers don't turn back on them.
            if (r == 1 && c is 1 or 3)
                fields["IsAssist"] = true;
            // The name and the Map group must agree with PointPath, which the links use.
            map.Add(Node($"P{c}_{r}", position: [columns[c], rows[r], 0], components: [Component("OperationSim.SimPoint", fields)]));
        }
    }

    var seats = new List<JsonNode>();
    var rests = new List<JsonNode>();
    var things = new List<JsonNode>();
    // Centre of the cell between two columns, for c from 0 to 3: -3.375, -1.125, 1.125 and 3.375.
    // Numbers keeps three decimals, so these are written in full.
    float CellX(int c) => (columns[c] + columns[c + 1]) / 2;
    // Things stand a little below the middle of their cell: row 0 gives 1.0 and row 1 gives 2.5.
    float CellY(int r) => (rows[r] + rows[r + 1]) / 2 - 0.45f;
    if (lobby)
    {
        // The front desk gets index -1, apart from the office desks that count from 1, so its
        // nodes are named "Desk-1" and "Seat0_-1".
        seats.Add(Desk(f, -1, 0f, CellY(1) + 0.6f, counter: true));
        // Order 15 lies above the staff picture's 10, so the counter covers the lower part of
        // whoever stands behind it.
        things.Add(Sprite("Counter", Art + "Office/counter.png", [0, CellY(1) - 0.2f, 0], 15));
        // The two rest points lie 0.3 to either side of the sofa's centre, and the sofa's order 0
        // keeps it behind the staff.
        rests.Add(RestPoint("R0", CellX(0) - 0.3f, CellY(0)));
        rests.Add(RestPoint("R1", CellX(0) + 0.3f, CellY(0)));
        things.Add(Sprite("Sofa", Art + "Office/sofa.png", [CellX(0), CellY(0) - 0.1f, 0], 0));
        things.Add(Sprite("Plant", Art + "Office/plant.png", [5.2f, 0.4f, 0], 20));
        things.Add(Sprite("Plant2", Art + "Office/plant.png", [-5.2f, 0.4f, 0], 20));
    }
    else
    {
        // Desks 1 to 4 fill the upper row of cells from left to right; 5 and 6 take the two middle
        // cells of the lower row, leaving its outer cells for the sofas.
        var index = 1;
        for (var c = 0; c < 4; c++)
            seats.Add(Desk(f, index++, CellX(c), CellY(1), counter: false));
        seats.Add(Desk(f, index++, CellX(1), CellY(0), counter: false));
        seats.Add(Desk(f, index, CellX(2), CellY(0), counter: false));
        // Cell 0 gives RA0, RA1 and SofaA, cell 3 gives RB0, RB1 and SofaB, so names stay distinct
        // within their groups.
        foreach (var (c, name) in new[] { (0, "A"), (3, "B") })
        {
            rests.Add(RestPoint($"R{name}0", CellX(c) - 0.3f, CellY(0)));
            rests.Add(RestPoint($"R{name}1", CellX(c) + 0.3f, CellY(0)));
            things.Add(Sprite("Sofa" + name, Art + "Office/sofa.png", [CellX(c), CellY(0) - 0.1f, 0], 0));
        }
        things.Add(Sprite("Plant", Art + "Office/plant.png", [5.3f, 3.9f, 0], 0));
    }

    // Each piece is centred on its y: the slab covers 0 to 0.2, the ground 0.2 to 4.3 and the wall
    // 4.3 to 6, which meets the next floor's slab. The skirting's order of -29 puts it over the
    // wall, and all of it stays behind the furniture.
    var back = new List<JsonNode>
    {
        Tiled("Slab", [0, 0.1f, 0], [11.6f, 0.2f], "#4A4F5A", -30),
        Tiled("Ground", [0, 2.25f, 0], [11.6f, 4.1f], lobby ? "#CFC6B8" : "#D9C7A3", -30),
        Tiled("Wall", [0, 5.15f, 0], [11.6f, 1.7f], wallColours[f], -30),
        Tiled("Skirting", [0, 4.33f, 0], [11.6f, 0.06f], "#8C7B66", -29),
    };
    foreach (var x in new[] { -3.6f, 0f, 3.6f })
    {
        // The lobby leaves out the middle window because its door takes that place.
        if (!(lobby && x == 0f))
            back.Add(Tiled("Window", [x, 5.2f, 0], [1.8f, 0.9f], "#A8D4F0", -29));
    }
    if (lobby)
        back.Add(Tiled("Door", [0, 5.0f, 0], [1.4f, 1.4f], "#7A5A3A", -29));

    // Map, Seats and Rest are part of the paths in the references below and in PointPath and Desk,
    // so these names must change together.
    var children = new List<JsonNode>
    {
        Node("Back", children: [.. back]), Node("Map", children: [.. map]), Node("Seats", children: [.. seats]),
        Node("Rest", children: [.. rests]), Node("Things", children: [.. things]),
    };
    var lines = new JsonObject
    {
        ["FloorNum"] = f,
        ["MapParent"] = Ref($"Building/Floor{f}/Map"),
        ["SeatParent"] = Ref($"Building/Floor{f}/Seats"),
        ["RestParent"] = Ref($"Building/Floor{f}/Rest"),
    };
    if (lobby)
    {
        // This name makes StaffNode write full scene paths, as the figure lives in the scene and
        // not in a template. The line after it sets FloorNum on the first component, so
        // CharacterController must stay first in StaffNode's list.
        var desk = StaffNode("FrontDesk", "#FFE8B0", 0f, 3.0f, 0f);
        ((JsonObject)((JsonArray)desk["components"]!)[0]!["fields"]!)["FloorNum"] = 0;
        // Only the root changes layer; the model, its parts and the head point keep "character".
        desk["layer"] = "character1";
        children.Add(desk);
        lines["SpecialCtrls"] = new JsonArray(Ref("Building/Floor0/FrontDesk", "OperationSim.CharacterController"));
    }
    return Node($"Floor{f}", position: [0, LobbyBase + f * FloorHeight, 0], components: [Component("OperationSim.SimLines", lines)], children: [.. children]);
}

// A desk with its seat: the seat is where the worker sits, and its collider answers taps. Seats are named
// "Seat<floor>_<index>" so that the scripts can tell them apart.
JsonObject Desk(int f, int index, float x, float y, bool counter)
{
    // The seat lies 0.3 to the left of an office desk's centre, where the chair is. The desk
    // picture is 0.65 to the right of the seat, so the tap area reaches further right than left;
    // the counter's area is even on both sides.
    var sit = new JsonObject
    {
        ["name"] = $"Seat{f}_{index}",
        ["transform"] = new JsonObject { ["position"] = Numbers(counter ? 0f : -0.3f, 0f, 0f) },
        ["components"] = new JsonArray(Component("Vessa.PolygonCollider2D", new JsonObject
        {
            ["points"] = counter
                ? new JsonArray(Numbers(-1.4f, -0.2f), Numbers(-1.4f, 1.3f), Numbers(1.4f, 1.3f), Numbers(1.4f, -0.2f))
                : new JsonArray(Numbers(-0.45f, -0.1f), Numbers(-0.45f, 1.2f), Numbers(1.3f, 1.2f), Numbers(1.3f, -0.1f)),
        })),
    };
    var children = new List<JsonNode> { sit };
    var fields = new JsonObject { ["DeskIndex"] = index, ["_sitPoint"] = Ref($"Building/Floor{f}/Seats/Desk{index}/Seat{f}_{index}") };
    // The counter has no desk or chair picture of its own, so both fields are left out; FloorNode
    // draws the counter among the floor's things.
    if (!counter)
    {
        children.Add(Sprite("Desk", Art + "Office/desk.png", [0.35f, 0, 0], 0));
        // Order -1 puts the chair behind the desk's 0, and a worker at 10 is drawn over both.
        children.Add(Sprite("Chair", Art + "Office/chair.png", [-0.3f, 0, 0], -1));
        fields["_desk"] = Ref($"Building/Floor{f}/Seats/Desk{index}/Desk", "Vessa.SpriteRenderer");
        fields["_chair"] = Ref($"Building/Floor{f}/Seats/Desk{index}/Chair", "Vessa.SpriteRenderer");
    }
    return Node($"Desk{index}", position: [x, y, 0], components: [Component("OperationSim.DeskObject", fields)], children: [.. children]);
}

JsonObject RestPoint(string name, float x, float y) =>
    Node(name, position: [x, y, 0], components: [Component("OperationSim.SimPoint")]);

// The staff member's object: "model" holds its picture and animator and its body box; the head point
// carries the bubble.
JsonObject StaffNode(string name, string tint, float x, float y, float z) => new()
{
    ["name"] = name,
    ["layer"] = "character",
    ["transform"] = new JsonObject { ["position"] = Numbers(x, y, z) },
    ["components"] = new JsonArray(Component("OperationSim.CharacterController", new JsonObject
    {
        ["_actor"] = Ref(name == "FrontDesk" ? "Building/Floor0/FrontDesk/model/Body" : "model/Body", "Vessa.SpriteRenderer"),
        ["_headPoint"] = Ref(name == "FrontDesk" ? "Building/Floor0/FrontDesk/HeadPoint" : "HeadPoint"),
    })),
    ["children"] = new JsonArray(
        new JsonObject
        {
            ["name"] = "model",
            ["layer"] = "character",
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Body",
                    ["layer"] = "character",
                    ["components"] = new JsonArray(
                        Component("Vessa.SpriteRenderer", new JsonObject { ["sprite"] = Asset(Atlas + "[stand]"), ["color"] = tint, ["sortingOrder"] = 10 }),
                        Component("Vessa.Animator", new JsonObject { ["controller"] = Asset(Art + "Actor/Staff.animator") }),
                        Component("OperationSim.StaffSprite")),
                },
                new JsonObject
                {
                    ["name"] = "Hit",
                    ["layer"] = "character",
                    ["components"] = new JsonArray(Component("Vessa.BoxCollider", new JsonObject { ["center"] = Numbers(0, 0.5f, 0), ["size"] = Numbers(0.4f, 1, 0.4f) })),
                }),
        },
        new JsonObject { ["name"] = "HeadPoint", ["layer"] = "character", ["transform"] = new JsonObject { ["position"] = Numbers(0, 1.45f, 0) } }),
};

JsonObject Tiled(string name, float[] position, float[] size, string colour, int order)
{
    // The scale is added to the transform that Node made, which exists only because Sprite passes
    // a position on.
    var node = Sprite(name, Tile, position, order, colour);
    ((JsonObject)node["transform"]!)["scale"] = Numbers(size[0], size[1], 1);
    return node;
}

JsonObject Sprite(string name, string key, float[] position, int order, string? colour = null)
{
    var fields = new JsonObject { ["sprite"] = Asset(key), ["sortingOrder"] = order };
    // Without a colour the key is left out, and the renderer keeps its own default.
    if (colour is not null)
        fields["color"] = colour;
    return Node(name, position: position, components: [Component("Vessa.SpriteRenderer", fields)]);
}

// Keys are written only when there is something to say, so null and empty arrays leave no trace in
// the file. A JsonNode can have just one parent, so callers must pass freshly made nodes and never
// add the same one twice.
static JsonObject Node(string name, string? tag = null, float[]? position = null, JsonNode[]? components = null, JsonNode[]? children = null)
{
    var node = new JsonObject { ["name"] = name };
    if (tag is not null)
        node["tag"] = tag;
    if (position is not null)
        node["transform"] = new JsonObject { ["position"] = Numbers(position) };
    if (components is { Length: > 0 })
        node["components"] = new JsonArray(components);
    if (children is { Length: > 0 })
        node["children"] = new JsonArray(children);
    return node;
}

// Both anchors sit at the parent's centre, so size is the true size and position an offset from
// the middle. Mind the order: position comes before size here, but after it in Rect.
static JsonObject UiNode(string name, float[] position, float[] size, params JsonNode[] components) => new()
{
    ["name"] = name,
    ["layer"] = "UI",
    ["transform"] = Rect([0.5f, 0.5f], [0.5f, 0.5f], size, position),
    ["components"] = new JsonArray(components),
};

static JsonObject Rect(float[] anchorMin, float[] anchorMax, float[] size, float[]? position = null)
{
    var rect = new JsonObject { ["kind"] = "rect", ["anchorMin"] = Numbers(anchorMin), ["anchorMax"] = Numbers(anchorMax), ["sizeDelta"] = Numbers(size) };
    if (position is not null)
        rect["anchoredPosition"] = Numbers(position);
    return rect;
}

static JsonObject Component(string type, JsonObject? fields = null)
{
    var c = new JsonObject { ["type"] = type };
    if (fields is not null)
        c["fields"] = fields;
    return c;
}

// Without a component the reference names the object itself, as for MapParent; with one it names
// that component on the object.
static JsonObject Ref(string path, string? component = null)
{
    var r = new JsonObject { ["ref"] = path };
    if (component is not null)
        r["component"] = component;
    return r;
}

static JsonObject Asset(string key) => new() { ["asset"] = key };

// Rounded to the centimetre, so that the files read cleanly.
static JsonArray Numbers(params float[] values) =>
    new([.. values.Select(v => (JsonNode)JsonValue.Create(Math.Round((double)v, 3)))]);

// Indented by two spaces, with anything short enough on one line.
static void Pretty(JsonNode? node, System.Text.StringBuilder text, string indent)
{
    var options = new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    var flat = node?.ToJsonString(options) ?? "null";
    // The length is taken from the compact text, before the spaces are put in and without the key
    // in front, so a printed line can run somewhat past 110. Plain values have no parts to split
    // and stay on one line at any length.
    if (flat.Length + indent.Length <= 110 || node is not (JsonObject or JsonArray))
    {
        // Turns [-4.5,0.7,0] into [-4.5, 0.7, 0]. The replacements work on bare text and don't
        // know where strings begin or end, so names and values should hold no comma directly
        // followed by a digit, quote, minus or bracket.
        text.Append(flat.Replace("\":", "\": ").Replace(",\"", ", \"").Replace(",{", ", {").Replace(",[", ", [").Replace(",-", ", -").Replace(",0", ", 0").Replace(",1", ", 1").Replace(",2", ", 2").Replace(",3", ", 3").Replace(",4", ", 4").Replace(",5", ", 5").Replace(",6", ", 6").Replace(",7", ", 7").Replace(",8", ", 8").Replace(",9", ", 9"));
        return;
    }
    var inner = indent + "  ";
    if (node is JsonObject obj)
    {
        text.Append("{\n");
        var i = 0;
        foreach (var (key, value) in obj)
        {
            text.Append(inner).Append(JsonSerializer.Serialize(key)).Append(": ");
            Pretty(value, text, inner);
            // Counting before the comparison leaves the comma off after the last entry, as strict
            // JSON needs.
            text.Append(++i < obj.Count ? ",\n" : "\n");
        }
        text.Append(indent).Append('}');
        return;
    }
    // Only objects and arrays get past the length test, and objects have returned by now, so the
    // cast holds.
    var list = (JsonArray)node;
    text.Append("[\n");
    for (var i = 0; i < list.Count; i++)
    {
        text.Append(inner);
        Pretty(list[i], text, inner);
        text.Append(i + 1 < list.Count ? ",\n" : "\n");
    }
    text.Append(indent).Append(']');
}

// Creates missing folders and replaces an existing file without asking, so edits made by hand in
// the output are lost on the next run. Line ends are \n on each platform, which keeps the result
// the same everywhere.
void Write(string relative, string comment, JsonObject root)
{
    var path = Path.Combine(source, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var text = new System.Text.StringBuilder(comment).Append('\n');
    Pretty(root, text, "");
    File.WriteAllText(path, text.Append('\n').ToString());
    Console.WriteLine("wrote " + relative);
}
