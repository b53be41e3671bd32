using System.Runtime.CompilerServices;

namespace Vessa.Tests.Documents;

/// <summary>Finds the document files that sit beside this source file.</summary>
public static class FixtureFiles
{
    public static string PathOf(string name) => Path.Combine(Folder(), name);

    public static string Read(string name) => File.ReadAllText(PathOf(name));

    private static string Folder([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}
