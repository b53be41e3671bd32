using System.Numerics;

namespace Vessa;

/// <summary>
/// The named shader values of a material beyond its tint and main texture: numbers, vectors, colours and
/// textures, as a material file sets them ("_Cutoff", "_Offset", "_MaskTex").
/// </summary>
public sealed class MaterialProperties
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _values.Keys;

    public int Count => _values.Count;

    public bool Has(string name) => _values.ContainsKey(name);

    public void SetFloat(string name, float value) => _values[name] = value;

    public void SetVector(string name, Vector4 value) => _values[name] = value;

    public void SetColor(string name, Color value) => _values[name] = value;

    public void SetTexture(string name, Texture2D? value) => _values[name] = value;

    public float GetFloat(string name) => _values.GetValueOrDefault(name) is float f ? f : 0f;

    public Vector4 GetVector(string name) => _values.GetValueOrDefault(name) is Vector4 v ? v : Vector4.Zero;

    public Color GetColor(string name) => _values.GetValueOrDefault(name) is Color c ? c : Color.White;

    public Texture2D? GetTexture(string name) => _values.GetValueOrDefault(name) as Texture2D;

    public void CopyTo(MaterialProperties other)
    {
        foreach (var (name, value) in _values)
            other._values[name] = value;
    }
}
