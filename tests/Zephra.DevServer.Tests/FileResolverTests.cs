/*
 * Checks, without a network, how request paths become a file path and a status code. Setup puts
 * two files in the content tree and one in the configuration folder, and each test builds its own
 * resolver over them.
 */
namespace Zephra.DevServer.Tests;

public sealed class FileResolverTests : IDisposable
{
    private readonly ServerFolder _folder = new();

    public FileResolverTests()
    {
        _folder.Put("version.txt", [1]);
        _folder.Put("ui/login.bundle", [2]);
        File.WriteAllText(Path.Combine(_folder.Config, "ProjectConfig.procfg"), "k,v\n");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A well-formed path with no file behind it gives 404, and so does a folder. An empty,
    /// climbing, backslashed, NUL-bearing or slashless path gives 400. ProjectConfigGM is 404
    /// because setup writes only ProjectConfig.
    /// </summary>
    [Theory]
    [InlineData("/px9/1.0.0/Android/version.txt", 200, "server/px9/1.0.0/Android/version.txt")]
    [InlineData("/px9/1.0.0/Android/ui/login.bundle", 200, "server/px9/1.0.0/Android/ui/login.bundle")]
    [InlineData("/px9/ProjectConfig.procfg", 200, "config/ProjectConfig.procfg")]
    [InlineData("/px9/ProjectConfigGM.procfg", 404, null)]
    [InlineData("/px9/1.0.0/Android/absent.txt", 404, null)]
    [InlineData("/px9/1.0.0/Android/ui", 404, null)]
    [InlineData("/", 400, null)]
    [InlineData("/px9/../secret.txt", 400, null)]
    [InlineData("/px9/1.0.0/../../../secret.txt", 400, null)]
    [InlineData("/px9\\..\\..\\secret.txt", 400, null)]
    [InlineData("/px9/a\0b", 400, null)]
    [InlineData("px9/1.0.0/Android/version.txt", 400, null)]
    public void Maps_request_paths_to_files_of_its_folders_only(string path, int status, string? file)
    {
        var resolver = new FileResolver(_folder.Root, _folder.Config);

        var (resolved, answer) = resolver.Resolve(path);

        Assert.Equal(status, answer);
        // A refused path must come with no file at all, not just an error status.
        Assert.Equal(file is null ? null : Path.GetFullPath(Path.Combine(_folder.Top, file)), resolved);
    }

    [Fact]
    public void Without_a_configuration_folder_the_configuration_comes_from_the_root()
    {
        // The configuration folder holds the same text, so only the resolved path can show which
        // file was chosen.
        File.WriteAllText(Path.Combine(_folder.Root, "px9", "ProjectConfig.procfg"), "k,v\n");

        var (resolved, _) = new FileResolver(_folder.Root, null).Resolve("/px9/ProjectConfig.procfg");

        Assert.Equal(Path.Combine(_folder.Root, "px9", "ProjectConfig.procfg"), resolved);
    }

    [Fact]
    public void A_missing_folder_is_refused_at_start()
    {
        // The constructor itself throws, before any path is resolved.
        var error = Assert.Throws<DirectoryNotFoundException>(() => new FileResolver(Path.Combine(_folder.Top, "absent"), null));
        Assert.StartsWith("--root: no folder", error.Message);
    }
}
