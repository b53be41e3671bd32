namespace Brask;

/// <summary>A provider the resource manager knows of, by the provider id that locations name (see <see cref="Vessa.ResourceProviders"/>).</summary>
public sealed record ResourceProvider(string ProviderId);
