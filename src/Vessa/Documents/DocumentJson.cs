/*
 * Builds the JSON tree of a scene or of a single object from its document nodes, which JsonOutput
 * then turns into text. Scene calls Node for its roots; Node calls itself for the children and
 * leaves the transform and the components to their own methods. Keys are written in the order they
 * are added here. Whatever is left out has to match what DocumentReader assumes for a missing key:
 * enabled, for instance, is omitted when true and read back as true.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vessa;

/// <summary>Document nodes as JSON. Values at their defaults are left out, so written files stay short and diff well.</summary>
internal static class DocumentJson
{
    public static JsonObject Scene(SceneDocument document) => new()
    {
        ["scene"] = document.Name,
        ["objects"] = new JsonArray([.. document.Objects.Select(Node)]),
    };

    public static JsonObject Node(ObjectNode node)
    {
        var obj = new JsonObject { ["name"] = node.Name };
        if (!node.Active)
            obj["active"] = false;
        if (node.Layer != 0)
        {
            // A layer without a name is written as its number; DocumentReader.ReadLayer accepts
            // both forms.
            var name = Layers.LayerToName(node.Layer);
            obj["layer"] = name.Length > 0 ? JsonValue.Create(name) : JsonValue.Create(node.Layer);
        }
        if (node.Tag != ObjectNode.DefaultTag)
            obj["tag"] = node.Tag;
        if (Transform(node.Transform) is { } transform)
            obj["transform"] = transform;
        if (node.Components.Count > 0)
            obj["components"] = new JsonArray([.. node.Components.Select(Component)]);
        if (node.Children.Count > 0)
            obj["children"] = new JsonArray([.. node.Children.Select(Node)]);
        return obj;
    }

    private static JsonObject? Transform(TransformNode t)
    {
        var obj = new JsonObject();
        if (t.IsRect)
        {
            obj["kind"] = "rect";
            if (t.AnchorMin != TransformNode.DefaultAnchor)
                obj["anchorMin"] = Vector(t.AnchorMin);
            if (t.AnchorMax != TransformNode.DefaultAnchor)
                obj["anchorMax"] = Vector(t.AnchorMax);
            if (t.Pivot != TransformNode.DefaultAnchor)
                obj["pivot"] = Vector(t.Pivot);
            // A rect's depth travels as a third number, so it forces the key out even at a zero
            // anchored position: (0, 0) with z 5 gives [0, 0, 5].
            if (t.AnchoredPosition != Vector2.Zero || t.Position.Z != 0f)
            {
                obj["anchoredPosition"] = t.Position.Z != 0f
                    ? ValueJson.Numbers(t.AnchoredPosition.X, t.AnchoredPosition.Y, t.Position.Z)
                    : Vector(t.AnchoredPosition);
            }
            if (t.SizeDelta != TransformNode.DefaultSizeDelta)
                obj["sizeDelta"] = Vector(t.SizeDelta);
        }
        else if (t.Position != Vector3.Zero)
        {
            obj["position"] = ValueJson.Numbers(t.Position.X, t.Position.Y, t.Position.Z);
        }
        // The comparison uses the rounded angles, so a rotation too small to survive rounding is
        // left out altogether.
        var euler = RoundedEuler(t.Rotation);
        if (euler != Vector3.Zero)
            obj["rotation"] = ValueJson.Numbers(euler.X, euler.Y, euler.Z);
        if (t.Scale != Vector3.One)
            obj["scale"] = ValueJson.Numbers(t.Scale.X, t.Scale.Y, t.Scale.Z);
        // Null tells Node to omit the key. A rect transform has at least its kind, so it is kept
        // even when the rest is at defaults.
        return obj.Count > 0 ? obj : null;
    }

    private static JsonObject Component(ComponentNode c)
    {
        var obj = new JsonObject { ["type"] = ComponentTypes.NameOf(c.Type) };
        if (!c.Enabled)
            obj["enabled"] = false;
        if (c.Fields.Count > 0)
            obj["fields"] = ValueJson.Fields(c.Fields);
        return obj;
    }

    private static JsonArray Vector(Vector2 v) => ValueJson.Numbers(v.X, v.Y);

    /// <summary>Euler degrees rounded to 1e-4, so that "45" written by hand comes back as 45 and not 44.99999.</summary>
    private static Vector3 RoundedEuler(Quaternion q)
    {
        if (q == Quaternion.Identity)
            return Vector3.Zero;
        var e = EulerAngles.FromQuaternion(q);
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));

        static float Round(float degrees)
        {
            var r = MathF.Round(degrees, 4);
            // Rounding can land on a full turn or on negative zero: 359.99997 becomes 360 and
            // -0.00001 becomes -0. Both are written as plain 0.
            return r is 360f or -0f ? 0f : r;
        }
    }
}
