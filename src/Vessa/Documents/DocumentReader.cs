/*
 * Turns the UTF-8 JSON of one template or scene into a tree of ObjectNode, stopping with a
 * DocumentException at the first fault. ReadTemplate and ReadScene parse the text, create a
 * private reader and let ReadObject descend through objects, transforms and components. Meanwhile
 * the references found in component fields gather in a list shared with the ValueReader.
 * ReferenceLinker gets that list after the whole tree exists, since a reference may point to an
 * object further on. The parsed JSON is disposed on return, so no JsonElement may be kept in the
 * result.
 */
using System.Numerics;
using System.Text.Json;
using static Vessa.JsonValues;

namespace Vessa;

/// <summary>
/// Reads template and scene JSON into documents. Everything that can be checked without building is checked
/// here: keys, component types, field names and values, and that every reference leads somewhere.
/// </summary>
internal sealed class DocumentReader
{
    private const string ObjectKeys = "name, active, layer, tag, transform, components, children";

    private readonly string _source;
    /// <summary>
    /// The same list instance is given to the ValueReader and later to ReferenceLinker, so it must
    /// not be replaced during a read. A reader serves one document; a second one would inherit the
    /// references of the first.
    /// </summary>
    private readonly List<PendingReference> _references = [];
    private readonly ValueReader _values;

    private DocumentReader(string source)
    {
        _source = source;
        _values = new ValueReader(_references);
    }

    public static ObjectDocument ReadTemplate(ReadOnlyMemory<byte> utf8, string source)
    {
        using var json = JsonText.Open(utf8, source);
        var reader = new DocumentReader(source);
        var root = reader.ReadObject(json.RootElement, "", "(root)", isTemplateRoot: true);
        ReferenceLinker.LinkTemplate(reader._references, root);
        return new ObjectDocument(source, root);
    }

    public static SceneDocument ReadScene(ReadOnlyMemory<byte> utf8, string source)
    {
        using var json = JsonText.Open(utf8, source);
        var reader = new DocumentReader(source);
        var top = json.RootElement;
        var site = new DocumentSite(source, "", "");
        if (top.ValueKind != JsonValueKind.Object)
            throw Expected(site, "a scene {\"scene\": name, \"objects\": [...]}", top);
        // Stays null until the key is met. The keys may come in either order, so a missing name
        // can be reported only after the loop; missing objects simply leave the scene without
        // roots.
        string? name = null;
        var roots = new List<ObjectNode>();
        foreach (var p in JsonText.Properties(top, site))
        {
            switch (p.Name)
            {
                case "scene":
                    name = ReadString(p.Value, site.WithField("scene"));
                    if (name.Length == 0)
                        throw site.WithField("scene").Fail("the scene's name is empty");
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw Expected(site.WithField("objects"), "a list of objects", p.Value);
                    var i = 0;
                    foreach (var e in p.Value.EnumerateArray())
                        roots.Add(reader.ReadObject(e, "", $"objects[{i++}]", isTemplateRoot: false));
                    break;
                default:
                    throw site.WithField(p.Name).Fail("unknown key (a scene document has scene and objects)");
            }
        }
        if (name is null)
            throw site.WithField("scene").Fail("missing: the scene's name");
        ReferenceLinker.LinkScene(reader._references, roots);
        return new SceneDocument(source, name, roots);
    }

    /// <summary>
    /// Reads one object and, through recursion, its descendants. The label, such as
    /// "Root/children[2]", stands in for the object's path in messages until its name is known.
    /// JsonText's depth limit of 256 also bounds this recursion; each level of children uses two of
    /// it, one for the list and one for the object.
    /// </summary>
    private ObjectNode ReadObject(JsonElement e, string parentPath, string label, bool isTemplateRoot)
    {
        var labelSite = new DocumentSite(_source, label, "");
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(labelSite, "an object {\"name\": ...}", e);
        // Tested before the name, because a scene document has no name at its top and would
        // otherwise be reported as an object with a missing name.
        if (isTemplateRoot && e.TryGetProperty("scene", out _))
            throw labelSite.WithField("scene").Fail("this is a scene document; read it as a scene, not a template");
        if (!e.TryGetProperty("name", out var nameElement))
            throw labelSite.WithField("name").Fail("missing: every object has a name");
        // The name is read ahead of the other keys, wherever it stands, because the path built
        // from it appears in their messages: "Button" under "Root/Panel" gives
        // "Root/Panel/Button". The loop below then skips the key.
        var name = ReadString(nameElement, labelSite.WithField("name"));
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var site = new DocumentSite(_source, path, "");
        var node = new ObjectNode(name);
        // Children are set aside until the object's own keys have been read. Faults in the object
        // itself, including a repeated key, are thus reported before faults further down, and its
        // references are collected ahead of its children's, whatever the order of keys in the
        // file.
        JsonElement? children = null;

        foreach (var p in JsonText.Properties(e, site))
        {
            var keySite = site.WithField(p.Name);
            switch (p.Name)
            {
                case "name":
                    break;
                case "active":
                    node.Active = ReadBool(p.Value, keySite);
                    break;
                case "layer":
                    node.Layer = ReadLayer(p.Value, keySite);
                    break;
                case "tag":
                    node.Tag = ReadString(p.Value, keySite);
                    break;
                case "transform":
                    node.Transform = ReadTransform(p.Value, keySite);
                    break;
                case "components":
                    ReadComponents(p.Value, node, keySite);
                    break;
                case "children":
                    children = p.Value;
                    break;
                default:
                    throw keySite.Fail($"unknown key (an object has {ObjectKeys})");
            }
        }

        if (children is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw Expected(site.WithField("children"), "a list of objects", list);
            var i = 0;
            foreach (var child in list.EnumerateArray())
                node.ChildList.Add(ReadObject(child, path, $"{path}/children[{i++}]", isTemplateRoot: false));
        }
        return node;
    }

    private static int ReadLayer(JsonElement e, DocumentSite site)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            // A negative result means that no layer has this name. Text is looked up only as a
            // name, so "5" in quotes isn't treated as the number 5.
            var layer = Layers.NameToLayer(name);
            return layer >= 0 ? layer : throw site.Fail($"unknown layer '{name}'");
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(site, "a layer name or number", e);
        // ReadInteger returns a boxed value of exactly the requested type, which this unboxing
        // cast relies on. A number too big for int fails there; -1 gets through and fails the
        // range test below.
        var number = (int)ReadInteger(e, typeof(int), site);
        return number is >= 0 and < Layers.Count ? number : throw site.Fail($"layer {number} is out of range (0 to {Layers.Count - 1})");
    }

    private static TransformNode ReadTransform(JsonElement e, DocumentSite site)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(site, "an object of transform values", e);
        var t = new TransformNode();
        // The kind decides which keys are allowed, so it is looked up before the loop. Otherwise
        // {"anchorMin": [0, 0], "kind": "rect"} would be refused because of its key order. Without
        // a kind, IsRect keeps the value a new TransformNode starts with.
        if (e.TryGetProperty("kind", out var kind))
        {
            t.IsRect = kind.ValueKind == JsonValueKind.String ? kind.GetString() switch
            {
                "rect" => true,
                "plain" => false,
                _ => throw Expected(site.Member("kind"), "\"rect\" or \"plain\"", kind),
            } : throw Expected(site.Member("kind"), "\"rect\" or \"plain\"", kind);
        }
        foreach (var p in JsonText.Properties(e, site))
        {
            var keySite = site.Member(p.Name);
            switch (p.Name)
            {
                case "kind":
                    break;
                case "position":
                    if (t.IsRect)
                        throw keySite.Fail("a rect transform is placed by anchoredPosition (a third number is its z)");
                    t.Position = ValueReader.ReadVector3(p.Value, keySite);
                    break;
                case "rotation":
                    t.Rotation = ReadRotation(p.Value, keySite);
                    break;
                case "scale":
                    t.Scale = ValueReader.ReadVector3(p.Value, keySite);
                    break;
                // This guarded case must stand above the plain cases for the same keys, as the
                // first match wins; a rect transform fails the guard and goes on to them.
                case "anchorMin" or "anchorMax" or "pivot" or "sizeDelta" or "anchoredPosition" when !t.IsRect:
                    throw keySite.Fail("belongs to a rect transform: add \"kind\": \"rect\"");
                case "anchorMin":
                    t.AnchorMin = ValueReader.ReadVector2(p.Value, keySite);
                    break;
                case "anchorMax":
                    t.AnchorMax = ValueReader.ReadVector2(p.Value, keySite);
                    break;
                case "pivot":
                    t.Pivot = ValueReader.ReadVector2(p.Value, keySite);
                    break;
                case "sizeDelta":
                    t.SizeDelta = ValueReader.ReadVector2(p.Value, keySite);
                    break;
                case "anchoredPosition":
                    var v = ReadFloats(p.Value, keySite, "2 numbers [x, y] or 3 [x, y, z]", 2, 3);
                    t.AnchoredPosition = new Vector2(v[0], v[1]);
                    // For a rect, Position carries just the z: [10, 20, 5] gives AnchoredPosition
                    // (10, 20) and Position (0, 0, 5), and two numbers give z 0. DocumentJson
                    // writes it back the same way.
                    t.Position = new Vector3(0f, 0f, v.Length == 3 ? v[2] : 0f);
                    break;
                default:
                    throw keySite.Fail("unknown key (a transform has kind, position, rotation, scale, and for kind rect anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta)");
            }
        }
        return t;
    }

    /// <summary>Euler angles in degrees [x, y, z], or a quaternion [x, y, z, w].</summary>
    private static Quaternion ReadRotation(JsonElement e, DocumentSite site)
    {
        var v = ReadFloats(e, site, "Euler angles [x, y, z] in degrees or a quaternion [x, y, z, w]", 3, 4);
        if (v.Length == 3)
            return EulerAngles.ToQuaternion(new Vector3(v[0], v[1], v[2]));
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Scales the quaternion to unit length, so [0, 0, 0, 2] becomes the identity. Lengths up
        // to about 1e-6 are refused because dividing by them gives no usable direction, and NaN is
        // refused too since it fails the comparison.
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : throw site.Fail("a zero quaternion is no rotation");
    }

    private void ReadComponents(JsonElement e, ObjectNode node, DocumentSite site)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected(site, "a list of components", e);
        var i = 0;
        foreach (var item in e.EnumerateArray())
            node.ComponentList.Add(ReadComponent(item, site.WithField($"components[{i++}]")));
    }

    private ComponentNode ReadComponent(JsonElement e, DocumentSite site)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(site, "a component {\"type\": ...}", e);
        // The type is resolved before the loop because the checks on enabled and fields depend on
        // it, even when those keys come first.
        if (!e.TryGetProperty("type", out var typeElement))
            throw site.Fail("missing \"type\": the component's full type name");
        var name = ReadString(typeElement, site);
        var type = ComponentTypes.Find(name) ?? throw site.Fail($"unknown component type '{name}'");
        // Each of these tests refuses a type that exists but can't be listed here. The transform
        // test includes subclasses of Transform, since an object's transform has its own key.
        if (!typeof(Component).IsAssignableFrom(type))
            throw site.Fail($"'{name}' is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
            throw site.Fail("the transform isn't listed among the components: set it under \"transform\"");
        if (type.IsAbstract)
            throw site.Fail($"'{name}' is abstract");

        // From here on messages name the type as well as the index: "components[1]" becomes
        // "components[1] Vessa.Camera", and Member("enabled") adds ".enabled" to that.
        var typedSite = site.WithField($"{site.Field} {ComponentTypes.NameOf(type)}");
        // These are the results for absent keys: the component is enabled and no field is set.
        // DocumentJson leaves out the same values.
        var enabled = true;
        List<FieldEntry> fields = [];
        foreach (var p in JsonText.Properties(e, typedSite))
        {
            switch (p.Name)
            {
                case "type":
                    break;
                case "enabled":
                    if (!typeof(Behaviour).IsAssignableFrom(type))
                        throw typedSite.Member("enabled").Fail("only behaviours have an enabled switch");
                    enabled = ReadBool(p.Value, typedSite.Member("enabled"));
                    break;
                case "fields":
                    // The site is passed on without a "fields" part, which keeps that word out of
                    // the field paths in messages.
                    fields = _values.ReadFields(p.Value, type, typedSite);
                    break;
                default:
                    throw typedSite.Member(p.Name).Fail("unknown key (a component has type, enabled and fields)");
            }
        }
        return new ComponentNode(type, enabled, fields);
    }
}
