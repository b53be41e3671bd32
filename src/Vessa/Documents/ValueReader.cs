/*
 * Turns the JSON of a field into a FieldValue, guided by the declared type of the field. Read
 * picks a method by value kind; lists and records lead back into Read for their elements and
 * fields, with a DocumentSite that grows along the way so that a failure names the exact place.
 * References can't be resolved at this point, so each one is added to the list given to the
 * constructor, and the owner of that list has it linked once the node tree is complete. Unknown
 * fields and keys fail instead of being ignored.
 */
using System.Numerics;
using System.Text.Json;
using static Vessa.JsonValues;

namespace Vessa;

/// <summary>Reads a field's JSON by the field's declared type. References are collected for linking.</summary>
internal sealed class ValueReader(List<PendingReference> references)
{
    /// <summary>
    /// Shared by ReadColor and Expectation, so that a wrong colour and a null one give the same
    /// message.
    /// </summary>
    private const string ColorExpectation = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";

    public FieldValue Read(JsonElement e, Type type, DocumentSite site)
    {
        var kind = FieldTypes.KindOf(type);
        // Null is settled before the kind is looked at: a value type can't hold it and fails with
        // the text for its kind, while a reference type gets the shared null constant.
        if (e.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Expected(site, Expectation(kind, type), e) : ConstantValue.Null;

        // The cast to object in the Float case matters: without it the conditional would widen the
        // float to double, and the boxed double could not be set on a float field through
        // reflection.
        return kind switch
        {
            ValueKind.Bool => new ConstantValue(ReadBool(e, site)),
            ValueKind.Integer => new ConstantValue(ReadInteger(e, type, site)),
            ValueKind.Float => new ConstantValue(type == typeof(float) ? (object)ReadFloat(e, site) : ReadDouble(e, site)),
            ValueKind.String => new ConstantValue(ReadString(e, site)),
            ValueKind.Enum => new ConstantValue(ReadEnum(e, type, site)),
            ValueKind.Vector2 => new ConstantValue(ReadVector2(e, site, Expectation(kind, type))),
            ValueKind.Vector3 => new ConstantValue(ReadVector3(e, site, Expectation(kind, type))),
            ValueKind.Vector4 => new ConstantValue(ReadVector4(e, site)),
            ValueKind.Quaternion => new ConstantValue(ReadQuaternion(e, site)),
            ValueKind.Color => new ConstantValue(ReadColor(e, site)),
            ValueKind.Rect => new ConstantValue(ReadRect(e, site)),
            ValueKind.List => ReadList(e, type, site),
            ValueKind.Record => ReadRecord(e, type, site),
            ValueKind.SceneReference or ValueKind.Asset or ValueKind.AnyObject => ReadLink(e, type, kind, site),
            _ => throw site.Fail($"a field of type {TypeNames.Display(type)} can't be set from a document"),
        };
    }

    /// <summary>Reads the fields a document sets on a component or record; the rest keep their defaults.</summary>
    public List<FieldEntry> ReadFields(JsonElement e, Type owner, DocumentSite site)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(site, $"an object of {TypeNames.Display(owner)} fields", e);
        var entries = new List<FieldEntry>();
        foreach (var p in JsonText.Properties(e, site))
        {
            // The member's site is made before the lookup, so that an unknown name is reported at
            // its own position, together with the names the owner does accept.
            var fieldSite = site.Member(p.Name);
            var field = PersistedFields.Find(owner, p.Name) ?? throw fieldSite.Fail("unknown field " + KnownFields(owner));
            entries.Add(new FieldEntry(field, Read(p.Value, field.FieldType, fieldSite)));
        }
        return entries;
    }

    /// <summary>
    /// The expectation is the text a failure shows; the default serves callers that have no field
    /// type to describe.
    /// </summary>
    public static Vector2 ReadVector2(JsonElement e, DocumentSite site, string expectation = "2 numbers [x, y]")
    {
        var v = ReadFloats(e, site, expectation, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 ReadVector3(JsonElement e, DocumentSite site, string expectation = "3 numbers [x, y, z]")
    {
        var v = ReadFloats(e, site, expectation, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Vector4 ReadVector4(JsonElement e, DocumentSite site)
    {
        var v = ReadFloats(e, site, "4 numbers [x, y, z, w]", 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static Quaternion ReadQuaternion(JsonElement e, DocumentSite site)
    {
        var v = ReadFloats(e, site, "4 numbers [x, y, z, w]", 4);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    private static Color ReadColor(JsonElement e, DocumentSite site)
    {
        // A string must be a valid hex colour and is not tried in any other form. An array may
        // hold three or four numbers: [1, 0, 0] gives opaque red, because a missing alpha counts
        // as 1.
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString(), out var c) ? c : throw Expected(site, ColorExpectation, e);
        var v = ReadFloats(e, site, ColorExpectation, 3, 4);
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static Rect ReadRect(JsonElement e, DocumentSite site)
    {
        var v = ReadFloats(e, site, "4 numbers [x, y, width, height]", 4);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    private static object ReadEnum(JsonElement e, Type type, DocumentSite site)
    {
        // The number is read as the enum's underlying type, and Enum.ToObject doesn't ask for a
        // named member. Values that ValueJson writes as numbers because they have no name can
        // therefore be read again.
        if (e.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(type, ReadInteger(e, Enum.GetUnderlyingType(type), site));
        var expectation = $"a {TypeNames.Display(type)} name ({string.Join(", ", Enum.GetNames(type))}) or number";
        if (e.ValueKind != JsonValueKind.String)
            throw Expected(site, expectation, e);
        var text = e.GetString()!;
        // Enum.TryParse also takes digits and, for any enum, "A, B"; a document says numbers as numbers
        // and combines names only for flags.
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        // The first character is tested before parsing, so "3", "-1" and " Red" fail although
        // Enum.TryParse would take the digits and trim the space. "A, B" passes only for a flags
        // enum, and names must match in case.
        if (text.Length == 0 || !(char.IsLetter(text[0]) || text[0] == '_') || (!flags && text.Contains(',')) ||
            !Enum.TryParse(type, text, ignoreCase: false, out var value))
            throw Expected(site, expectation, e);
        return value!;
    }

    private ListValue ReadList(JsonElement e, Type type, DocumentSite site)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected(site, "a list", e);
        var elementType = FieldTypes.ElementTypeOf(type);
        var items = new List<FieldValue>(e.GetArrayLength());
        var i = 0;
        // Each element is read by the element type with its own indexed site, so a bad third item
        // is reported at index 2. A null item follows the same rule as a null field.
        foreach (var item in e.EnumerateArray())
            items.Add(Read(item, elementType, site.Element(i++)));
        return new ListValue(type, items);
    }

    /// <summary>
    /// Nested fields go through the same ReadFields as those of a component, so references inside a
    /// record land in the same list for linking.
    /// </summary>
    private RecordValue ReadRecord(JsonElement e, Type type, DocumentSite site) => new(type, ReadFields(e, type, site));

    private FieldValue ReadLink(JsonElement e, Type declared, ValueKind kind, DocumentSite site)
    {
        var expectation = Expectation(kind, declared);
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(site, expectation, e);
        // "ref" is looked for first, so an object with both keys is never read as an asset: an
        // asset field rejects the reference, and elsewhere ReadReference rejects "asset" as an
        // unknown key. An AnyObject field passes both kind checks and takes whichever key is
        // there.
        if (e.TryGetProperty("ref", out _))
        {
            return kind == ValueKind.Asset
                ? throw site.Fail($"this {TypeNames.Display(declared)} field takes an asset key {{\"asset\": \"Assets/...\"}}, not a reference")
                : ReadReference(e, declared, site);
        }
        if (e.TryGetProperty("asset", out _))
        {
            return kind == ValueKind.SceneReference
                ? throw site.Fail($"this {TypeNames.Display(declared)} field takes a reference {{\"ref\": \"path\"}}, not an asset key")
                : ReadAsset(e, site);
        }
        throw Expected(site, expectation, e);
    }

    /// <summary>
    /// Reads the keys in any order, then works out which component type the linker should look for.
    /// The returned value has no target yet; ReferenceLinker fills it in through the same instance,
    /// which the pending entry shares.
    /// </summary>
    private ReferenceValue ReadReference(JsonElement e, Type declared, DocumentSite site)
    {
        var path = "";
        Type? component = null;
        var index = 0;
        // Kept apart from index so that an explicit "index": 0 can be told from a missing one; the
        // check after the loop rejects both 0 and 2 when there is no component type to count.
        var hasIndex = false;
        foreach (var p in JsonText.Properties(e, site))
        {
            switch (p.Name)
            {
                case "ref":
                    path = ReadString(p.Value, site.Member("ref"));
                    break;
                case "component":
                    component = ReadComponentType(p.Value, declared, site.Member("component"));
                    break;
                case "index":
                    index = (int)ReadInteger(p.Value, typeof(int), site.Member("index"));
                    if (index < 0)
                        throw site.Member("index").Fail($"expected 0 or more, got {index}");
                    hasIndex = true;
                    break;
                default:
                    throw site.Member(p.Name).Fail("unknown key (a reference has ref, component and index)");
            }
        }
        // A component named in the document wins over the field's declared type. If neither gives
        // a component type, as in a SceneObject field, lookup stays null and the reference means
        // the object itself.
        var lookup = component ?? (typeof(Component).IsAssignableFrom(declared) ? declared : null);
        if (hasIndex && lookup is null)
            throw site.Member("index").Fail("\"index\" picks among components: name the \"component\" too");
        // The value keeps the component as the document gave it, null included, so that it can be
        // written back unchanged; the derived lookup goes only into the pending entry.
        var value = new ReferenceValue(path, component, index);
        references.Add(new PendingReference(value, lookup, site));
        return value;
    }

    private static Type ReadComponentType(JsonElement e, Type declared, DocumentSite site)
    {
        var name = ReadString(e, site);
        var type = ComponentTypes.Find(name) ?? throw site.Fail($"unknown component type '{name}'");
        if (!typeof(Component).IsAssignableFrom(type))
            throw site.Fail($"'{name}' is not a component type");
        // Tested ahead of the general fit check so that the author is told what the field takes,
        // not just that the types don't match.
        if (declared == typeof(SceneObject))
            throw site.Fail("a SceneObject field takes the object itself, not one of its components");
        // The named type may be the declared type or one derived from it, which lets a field of a
        // base type ask for a particular component.
        if (!declared.IsAssignableFrom(type))
            throw site.Fail($"a {TypeNames.Display(type)} doesn't fit a field of type {TypeNames.Display(declared)}");
        return type;
    }

    private static AssetValue ReadAsset(JsonElement e, DocumentSite site)
    {
        var key = "";
        foreach (var p in JsonText.Properties(e, site))
        {
            if (p.Name != "asset")
                throw site.Member(p.Name).Fail("unknown key (an asset key is {\"asset\": \"Assets/...\"})");
            key = ReadString(p.Value, site.Member("asset"));
        }
        // ReadLink has already seen the "asset" key, so an empty key here means the document holds
        // an empty string. It fails at once, while the site is still known; null is the way to
        // leave the field empty.
        return key.Length > 0 ? new AssetValue(key) : throw site.Member("asset").Fail("the asset key is empty");
    }

    /// <summary>
    /// Describes what a field accepts, worded for the message of a failed read. Read uses it when
    /// null meets a value type, and ReadLink when the JSON is neither a reference nor an asset key.
    /// </summary>
    private static string Expectation(ValueKind kind, Type type) => kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer => "a whole number",
        ValueKind.Float => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"a {TypeNames.Display(type)} name or number",
        ValueKind.Vector2 => "2 numbers [x, y]",
        ValueKind.Vector3 => "3 numbers [x, y, z]",
        ValueKind.Vector4 or ValueKind.Quaternion => "4 numbers [x, y, z, w]",
        ValueKind.Color => ColorExpectation,
        ValueKind.Rect => "4 numbers [x, y, width, height]",
        ValueKind.List => "a list",
        ValueKind.Record => $"an object of {TypeNames.Display(type)} fields",
        ValueKind.SceneReference => "a reference {\"ref\": \"path\"} or null",
        ValueKind.Asset => "an asset key {\"asset\": \"Assets/...\"} or null",
        ValueKind.AnyObject => "a reference {\"ref\": \"path\"}, an asset key {\"asset\": \"Assets/...\"} or null",
        _ => TypeNames.Display(type),
    };

    private static string KnownFields(Type owner)
    {
        // Fields of an unsupported type are left out, because naming one would only lead the
        // author to the next failure.
        var names = PersistedFields.Of(owner).Where(f => FieldTypes.KindOf(f.FieldType) != ValueKind.Unsupported).Select(f => f.Name).ToList();
        if (names.Count == 0)
            return $"({TypeNames.Display(owner)} has no fields a document can set)";
        // Keeps the message short for types with many fields: with 20 names the first 16 are
        // listed, followed by ", ...", while exactly 16 are listed in full.
        const int shown = 16;
        var list = string.Join(", ", names.Take(shown)) + (names.Count > shown ? ", ..." : "");
        return $"({TypeNames.Display(owner)} has: {list})";
    }
}
