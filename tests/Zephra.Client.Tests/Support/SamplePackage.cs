using Zephra.Pack;

namespace Zephra.Client.Tests.Support;

/// <summary>The sample game of the repository, and a package folder of it packed once per test run.</summary>
public static class SamplePackage
{
    private static readonly Lazy<string> s_folder = new(() => Pack(Directory.CreateTempSubdirectory("zephra-client-sample-").FullName));

    /// <summary>A packed sample shared by the tests that only read it.</summary>
    public static string Folder => s_folder.Value;

    /// <summary>Packs the sample into <paramref name="package"/>.</summary>
    public static string Pack(string package)
    {
        var error = new StringWriter();
        Assert.True(Packer.Run(new PackOptions(Source, package), new StringWriter(), error) == Packer.Succeeded, error.ToString());
        return package;
    }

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
}
