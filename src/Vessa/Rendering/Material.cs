using System.Numerics;

namespace Vessa;

/// <summary>
/// What a drawn thing is shaded with: a name, a tint, a main texture and named shader values. The UI passes
/// it through to the draw list unchanged, and hosts draw everything with plain alpha blending. A texture's
/// offset and scale say which part of it a mesh's texture coordinates 0..1 show: u' = offset + u × scale.
/// </summary>
public sealed class Material : EngineObject, ICloneableAsset, IAssetKeyed
{
    public const string MainTextureName = "_MainTex";

    // Offset and scale of a texture live beside it as "<name>_ST" = (scale x, scale y, offset x, offset y).
    private const string ScaleOffsetSuffix = "_ST";

    public Material(string name = "Material") : base(name) { }

    public string shaderName = "UI/Default";
    public Color color = Color.White;
    public Texture2D? mainTexture;

    public string AssetKey { get; set; } = "";

    /// <summary>The shader values a material file sets besides the tint and main texture.</summary>
    public MaterialProperties Properties { get; } = new();

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public bool HasProperty(string name) => name == MainTextureName || Properties.Has(name);

    public float GetFloat(string name) => Properties.GetFloat(name);

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    /// <summary>The texture of that name; "_MainTex" is <see cref="mainTexture"/>.</summary>
    public Texture2D? GetTexture(string name) => name == MainTextureName ? mainTexture : Properties.GetTexture(name);

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTextureName)
            mainTexture = texture;
        else
            Properties.SetTexture(name, texture);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = ScaleOffset(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = ScaleOffset(name);
        Properties.SetVector(name + ScaleOffsetSuffix, new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    /// <summary>The texture's scale; (1, 1) until one is set.</summary>
    public Vector2 GetTextureScale(string name)
    {
        var st = ScaleOffset(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = ScaleOffset(name);
        Properties.SetVector(name + ScaleOffsetSuffix, new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public EngineObject CloneAsset()
    {
        var copy = new Material(Name) { shaderName = shaderName, color = color, mainTexture = mainTexture };
        Properties.CopyTo(copy.Properties);
        return copy;
    }

    private Vector4 ScaleOffset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = name + ScaleOffsetSuffix;
        return Properties.Has(key) ? Properties.GetVector(key) : new Vector4(1f, 1f, 0f, 0f);
    }
}
