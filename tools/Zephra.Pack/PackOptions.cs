namespace Zephra.Pack;

/// <summary>What to pack and where: the content source, the package data folder, the content-server root, and assemblies with the game's components.</summary>
public sealed record PackOptions(string Source, string Output, string? Server = null, IReadOnlyList<string>? ComponentAssemblies = null) : IPackCommand
{
    public int Run(TextWriter output, TextWriter error) => Packer.Run(this, output, error);
}
