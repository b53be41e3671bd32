using System.Text;

namespace Vessa;

/// <summary>A text or binary file from a bundle: its bytes, and the bytes read as UTF-8 text.</summary>
public sealed class TextAsset : EngineObject, IAssetKeyed, ICloneableAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(byte[] bytes, string name = "TextAsset") : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    public TextAsset(string text, string name = "TextAsset") : this(Encoding.UTF8.GetBytes(text), name) => _text = text;

    /// <summary>The file's bytes as stored; callers must not change them (the asset may be shared).</summary>
    public byte[] Bytes => _bytes;

    public int DataSize => _bytes.Length;

    /// <summary>The bytes as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(StripBom(_bytes));

    public string AssetKey { get; set; } = "";

    public EngineObject CloneAsset() => new TextAsset((byte[])_bytes.Clone(), Name);

    public override string ToString() => Text;

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}
