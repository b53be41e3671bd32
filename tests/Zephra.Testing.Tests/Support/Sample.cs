using Zephra.Pack;

namespace Zephra.Testing.Tests.Support;

/// <summary>The repo's sample game: its source folder, and packed once for the test run.</summary>
public static class Sample
{
    private static readonly Lazy<string> s_package = new(() => Pack(Source, Directory.CreateTempSubdirectory("zephra-kit-package-").FullName));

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

    public static string Pack(string source, string package)
    {
        var error = new StringWriter();
        Assert.True(Packer.Run(new PackOptions(source, package), new StringWriter(), error) == Packer.Succeeded, error.ToString());
        return package;
    }
}
