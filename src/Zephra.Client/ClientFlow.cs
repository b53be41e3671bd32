using Zephra.Testing;

namespace Zephra.Client;

/// <summary>Flows on the program's own boot: what a flow test of a packed or workspace game starts from.</summary>
public static class ClientFlow
{
    /// <summary>Options for a flow of the packed game in <paramref name="package"/>, booted as the program boots it.</summary>
    public static FlowOptions Options(string package) => new() { PackagePath = package, Boot = () => BootScene.Build() };

    /// <summary>Whether <paramref name="package"/> holds a packed game.</summary>
    public static bool HasGame(string package) => BootScene.PackageHasGame(package);
}
