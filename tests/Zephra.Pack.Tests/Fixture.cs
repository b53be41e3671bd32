using System.Runtime.CompilerServices;
using Zephra.Pack;

namespace Zephra.Pack.Tests;

/// <summary>The small content source under tests/Fixtures/content, and copies of it to break.</summary>
public static class Fixture
{
    public const string PassPhrase = "Fx7&fixture#Key!42zQp";

    public static string Source => Path.GetFullPath(Path.Combine(Here(), "..", "Fixtures", "content"));

    /// <summary>A copy of the fixture in a new temporary folder.</summary>
    public static string Copy()
    {
        var target = Directory.CreateTempSubdirectory("zephra-pack-src-").FullName;
        foreach (var rel in ContentScanner.FilesUnder(Source))
        {
            var to = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(Source, rel), to);
        }
        return target;
    }

    /// <summary>Packs <paramref name="source"/>; returns the exit code and what was printed.</summary>
    public static (int Code, string Output, string Error) Pack(string source, string output, string? server = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Packer.Run(new PackOptions(source, output, server), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
