namespace Vessa.Tests.Documents;

/// <summary>A nested struct with an asset slot: binding it later must write through the struct copy.</summary>
[Serializable]
public struct Slot
{
    public string? label;
    public TestAsset? icon;
}
