/*
 * Builds a throwaway directory tree on disk: the constructor creates it, Put adds files below the
 * package folder, and Dispose removes the whole tree.
 */
namespace Zephra.DevServer.Tests;

/// <summary>A content-server folder, a configuration folder and a secret file beside them, deleted afterwards.</summary>
internal sealed class ServerFolder : IDisposable
{
    public ServerFolder()
    {
        Top = Directory.CreateTempSubdirectory("zephra-devserver-").FullName;
        Root = Path.Combine(Top, "server");
        Config = Path.Combine(Top, "config");
        Directory.CreateDirectory(Path.Combine(Root, "px9", "1.0.0", "Android", "ui"));
        Directory.CreateDirectory(Config);
        // Lies one level above Root, so only a path that climbs out of the server folder reaches
        // it.
        File.WriteAllText(Path.Combine(Top, "secret.txt"), "not for the network");
    }

    public string Top { get; }

    public string Root { get; }

    public string Config { get; }

    /// <summary>Writes a file under the root's "px9/1.0.0/Android/".</summary>
    public void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, "px9", "1.0.0", "Android", relative);
        // WriteAllBytes does not create directories, so a relative path with subfolders needs them
        // made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Top, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
