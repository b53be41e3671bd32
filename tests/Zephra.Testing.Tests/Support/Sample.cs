using Zephra.DevServer;
using Zephra.Pack;

namespace Zephra.Testing.Tests.Support;

/// <summary>The repo's sample game: its source folder, and packed once for the test run.</summary>
public static class Sample
{
    private static readonly Lazy<string> s_package = new(PackForRun);

    // The sample's start button logs in: its package talks to this game server, which lives as long as the run.
    private static readonly Lazy<GameServer> s_gameServer = new(() => GameServer.Start(new GameServerOptions { Port = 0 }));

    public static string Package => s_package.Value;

    public static string Source
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "sample");
                if (File.Exists(Path.Combine(dir.FullName, "Zephra.sln")) && Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("content/sample not found above " + AppContext.BaseDirectory);
        }
    }

    private static string PackForRun()
    {
        var package = Pack(Source, Directory.CreateTempSubdirectory("zephra-kit-package-").FullName);
        s_gameServer.Value.ServePackage(package);
        return package;
    }

    public static string Pack(string source, string package)
    {
        var error = new StringWriter();
        Assert.True(Packer.Run(new PackOptions(source, package), new StringWriter(), error) == Packer.Succeeded, error.ToString());
        NoContentServer.Apply(package);
        return package;
    }
}
