using Zephra.Pack;

namespace Zephra.Client.Tests.Support;

/// <summary>The repo's sample game, packed into a package data folder for a run of the program.</summary>
public static class PackedSample
{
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

    /// <summary>Packs the sample into <paramref name="packageFolder"/> and returns it; the test fails if the packer does.</summary>
    public static string Pack(string packageFolder)
    {
        var error = new StringWriter();
        Assert.True(Packer.Run(new PackOptions(Source, packageFolder), new StringWriter(), error) == Packer.Succeeded, error.ToString());
        return packageFolder;
    }
}
