namespace Vessa;

/// <summary>
/// What a drawn thing is shaded with. For now only a name, a tint and an optional texture: the UI passes it
/// through to the draw list unchanged, and hosts draw everything with plain alpha blending.
/// </summary>
public sealed class Material : EngineObject, ICloneableAsset, IAssetKeyed
{
    public Material(string name = "Material") : base(name) { }

    public string shaderName = "UI/Default";
    public Color color = Color.White;
    public Texture2D? mainTexture;

    public string AssetKey { get; set; } = "";

    /// <summary>The shader values a material file sets besides the tint and main texture.</summary>
    public MaterialProperties Properties { get; } = new();

    public EngineObject CloneAsset()
    {
        var copy = new Material(Name) { shaderName = shaderName, color = color, mainTexture = mainTexture };
        Properties.CopyTo(copy.Properties);
        return copy;
    }
}
