namespace Vessa.Tests.Documents;

/// <summary>An asset made in code, with no key to write back.</summary>
public sealed class UnkeyedAsset() : EngineObject("generated");
