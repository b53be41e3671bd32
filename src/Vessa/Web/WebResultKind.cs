namespace Vessa;

/// <summary>What a web request makes of the body it receives; the bytes are kept in every case.</summary>
public enum WebResultKind
{
    Bytes = 0,

    /// <summary>A PNG picture, decoded off the main thread.</summary>
    Texture = 1,

    /// <summary>A bundle archive, checked and opened off the main thread.</summary>
    Bundle = 2,
}
