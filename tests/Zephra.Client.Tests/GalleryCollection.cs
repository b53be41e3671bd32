namespace Zephra.Client.Tests;

/// <summary>Tests that build the gallery in this process share the process-wide engine, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GalleryCollection
{
    public const string Name = "Gallery in process";
}
