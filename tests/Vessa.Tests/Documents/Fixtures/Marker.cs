namespace Vessa.Tests.Documents;

/// <summary>A component that is not a behaviour (no enabled switch).</summary>
public sealed class Marker : Component
{
    public string note = "";
}
