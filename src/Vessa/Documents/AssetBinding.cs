using System.Reflection;

namespace Vessa;

/// <summary>
/// A field (or list element) of a built component that a document gave an asset key which wasn't resolved
/// while building. The asset system binds it later; until then the field stays empty and writing the
/// component still gives the key.
/// </summary>
public sealed class AssetBinding
{
    private readonly ValuePath _path;
    private readonly DocumentSite _site;

    internal AssetBinding(Component component, ValuePath path, string key, Type assetType, DocumentSite site)
    {
        Component = component;
        _path = path;
        Key = key;
        AssetType = assetType;
        _site = site;
    }

    public Component Component { get; }

    /// <summary>The component's field that holds the value (for a nested value, the outermost one).</summary>
    public FieldInfo Field => _path.TopField;

    /// <summary>The full place of the value: "icon", "gallery[2]", "slots[1].icon".</summary>
    public string FieldPath => _path.ToString();

    /// <summary>The index in the innermost list, or -1 when the value isn't a list element.</summary>
    public int ElementIndex => _path.ElementIndex;

    public string Key { get; }

    /// <summary>The type the slot takes.</summary>
    public Type AssetType { get; }

    public bool IsBound { get; private set; }

    /// <summary>
    /// Puts the asset in its place, unless code filled the place meanwhile. Null leaves the binding pending;
    /// an asset of the wrong type fails naming the document, object and field.
    /// </summary>
    public void Bind(EngineObject? asset)
    {
        if (IsBound || asset is null)
            return;
        CheckType(asset, Key, AssetType, _site);
        IsBound = true;
        PendingAssetKeys.Remove(this);
        if (Component.IsAlive)
            _path.FillIfEmpty(Component, asset);
    }

    /// <summary>Binds what <paramref name="resolver"/> can resolve; returns how many stay pending.</summary>
    public static int BindAll(IEnumerable<AssetBinding> bindings, IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var pending = 0;
        foreach (var b in bindings)
        {
            if (b.IsBound)
                continue;
            b.Bind(resolver.Resolve(b.Key, b.AssetType));
            if (!b.IsBound)
                pending++;
        }
        return pending;
    }

    internal void Register() => PendingAssetKeys.Add(this);

    internal static EngineObject CheckType(EngineObject asset, string key, Type type, DocumentSite site) =>
        type.IsInstanceOfType(asset)
            ? asset
            : throw site.Fail($"asset '{key}' is a {TypeNames.Display(asset.GetType())}, the field takes {TypeNames.Display(type)}");

    public override string ToString() => $"{Component.Name}.{FieldPath} <- '{Key}'";
}
