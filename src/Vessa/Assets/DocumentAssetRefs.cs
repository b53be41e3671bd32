/*
 * Collects asset keys by walking object trees depth first into one shared list. Both Of methods
 * start Walk with an empty path; Walk hands the component fields to Collect, which digs through
 * lists and records down to the asset values. An object's own components come before its children.
 */
namespace Vessa;

/// <summary>Lists the asset keys a template or scene refers to, with the type each field takes, in document order.</summary>
public static class DocumentAssetRefs
{
    public static List<DocumentAssetRef> Of(ObjectDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var refs = new List<DocumentAssetRef>();
        Walk(document.Root, "", refs);
        return refs;
    }

    public static List<DocumentAssetRef> Of(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var refs = new List<DocumentAssetRef>();
        foreach (var root in document.Objects)
            Walk(root, "", refs);
        return refs;
    }

    private static void Walk(ObjectNode node, string parentPath, List<DocumentAssetRef> refs)
    {
        // A root named Menu has the path Menu, without a leading slash, and its child Title has
        // Menu/Title.
        var path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        for (var i = 0; i < node.Components.Count; i++)
        {
            var component = node.Components[i];
            // The index tells two components of the same type on one object apart.
            var prefix = $"components[{i}] {ComponentTypes.NameOf(component.Type)}";
            foreach (var entry in component.Fields)
                Collect(entry.Value, entry.Field.FieldType, path, prefix + "." + entry.Field.Name, refs);
        }
        foreach (var child in node.Children)
            Walk(child, path, refs);
    }

    private static void Collect(FieldValue value, Type declared, string path, string field, List<DocumentAssetRef> refs)
    {
        switch (value)
        {
            case AssetValue asset:
                refs.Add(new DocumentAssetRef(asset.Key, declared, path, field));
                break;
            case ListValue list:
                // Items take the list's element type, not the type of the field holding the list;
                // the second item of icons is reported as icons[1].
                for (var i = 0; i < list.Items.Count; i++)
                    Collect(list.Items[i], list.ElementType, path, $"{field}[{i}]", refs);
                break;
            case RecordValue record:
                foreach (var entry in record.Fields)
                    Collect(entry.Value, entry.Field.FieldType, path, field + "." + entry.Field.Name, refs);
                break;
        }
    }
}
