namespace Vessa;

/// <summary>
/// The shaders a game wants ready before its first frame. The hosts draw with fixed shaders of their own,
/// so warming up has nothing to compile; it records that the game asked.
/// </summary>
public sealed class ShaderVariantCollection : EngineObject, IAssetKeyed
{
    private readonly string[] _shaders;

    public ShaderVariantCollection(IEnumerable<string> shaderNames, string name = "ShaderVariantCollection") : base(name)
    {
        ArgumentNullException.ThrowIfNull(shaderNames);
        _shaders = [.. shaderNames];
    }

    public IReadOnlyList<string> ShaderNames => _shaders;

    public int ShaderCount => _shaders.Length;

    public bool IsWarmedUp { get; private set; }

    public string AssetKey { get; set; } = "";

    public void WarmUp() => IsWarmedUp = true;
}
