namespace Vessa;

/// <summary>
/// A bundle file of the catalogue. A resident bundle (one of only text, such as the scripts) is opened when
/// the asset system starts and stays open, so that its texts load synchronously.
/// </summary>
public sealed record CatalogBundle(string Name, bool Resident);
