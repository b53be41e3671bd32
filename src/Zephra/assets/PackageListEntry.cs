namespace Brask;

/// <summary>An asset of a package list: its name and the bundle files it needs, in order.</summary>
public sealed record PackageListEntry(string Name, IReadOnlyList<string> Bundles);
