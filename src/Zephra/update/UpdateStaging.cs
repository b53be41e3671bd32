using System.Text;
using ZephraEngine;

/// <summary>
/// The staging folder inside the update folder, where an update is put together before anything installed
/// changes. Downloads land in "files/" and are verified there. Once every file of the new list is staged,
/// the new list and then the new version are written beside them: the staged version file is the mark that
/// the update is committed. Committing moves the staged files into place, removes the files only the old
/// list used, writes the list and then the version into the update folder, and deletes the staging folder.
/// Every step can be done again, so a start that finds the mark finishes the commit first; a start that finds
/// staged files without it keeps them for the next try.
/// </summary>
internal sealed class UpdateStaging
{
    /// <summary>Below the update folder; file list entries may not lie under it.</summary>
    public const string FolderName = ".staging";

    private const string FilesFolder = "files/";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _updateFolder;

    /// <param name="updateFolder">The update folder, ending with "/".</param>
    public UpdateStaging(string updateFolder)
    {
        _updateFolder = updateFolder;
        Folder = updateFolder + FolderName + "/";
    }

    /// <summary>The staging folder, ending with "/".</summary>
    public string Folder { get; }

    /// <summary>Whether an update was committed and not yet fully moved into place.</summary>
    public bool HasCommit => File.Exists(Folder + DownManager.VERSION_PAHT);

    /// <summary>Where the download of <paramref name="entry"/> ("/"-separated) is staged.</summary>
    public string PathOf(string entry) => Folder + FilesFolder + entry;

    /// <summary>True for a list name that would lie in the staging folder.</summary>
    public static bool IsInside(string name)
    {
        var unix = name.Replace('\\', '/');
        var first = unix.IndexOf('/');
        return string.Equals(first < 0 ? unix : unix[..first], FolderName, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Keeps the staged files that <paramref name="wanted"/> names and that match its checksum, and deletes
    /// every other file of the staging folder (earlier attempts, partial downloads, an unfinished list).
    /// </summary>
    /// <returns>The entries kept.</returns>
    public HashSet<string> Keep(IReadOnlyDictionary<string, FileData> wanted)
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder))
            return kept;
        var files = Folder + FilesFolder;
        foreach (var path in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).ToList())
        {
            var unix = Utilities.ToUNIXStyle(path);
            var entry = unix.StartsWith(files, StringComparison.Ordinal) ? unix[files.Length..] : null;
            if (entry is not null && wanted.TryGetValue(entry, out var data) && FileChecksum.Matches(path, data.md5))
                kept.Add(entry);
            else
                File.Delete(path);
        }
        return kept;
    }

    /// <summary>
    /// Writes the new list and then the new version, each with a closing line break as they will stand in the
    /// update folder; once the version
    /// is written the update is committed. The caller has verified every staged file.
    /// </summary>
    /// <exception cref="IOException">A file couldn't be written; nothing is committed.</exception>
    public void WriteCommit(string fileList, string version)
    {
        Directory.CreateDirectory(Folder);
        DownManager.ReplaceFile(Folder + DownManager.FILESINFO_PAHT, s_utf8.GetBytes(fileList + "\n"));
        DownManager.ReplaceFile(Folder + DownManager.VERSION_PAHT, s_utf8.GetBytes(version + "\n"));
    }

    /// <summary>
    /// Finishes a committed update: stale files out, staged files in, then the list and the version. Done
    /// again after an interruption it picks up where the last try stopped.
    /// </summary>
    /// <exception cref="IOException">A file couldn't be moved or written; the commit stays for the next try.</exception>
    public void FinishCommit()
    {
        var listBytes = File.ReadAllBytes(Folder + DownManager.FILESINFO_PAHT);
        var versionBytes = File.ReadAllBytes(Folder + DownManager.VERSION_PAHT);
        var list = DownManager.GetFileDic(s_utf8.GetString(listBytes));

        // Against the stored list: once that is the new one (a later try), nothing is stale any more.
        var storedPath = _updateFolder + DownManager.FILESINFO_PAHT;
        var stored = File.Exists(storedPath) ? DownManager.GetFileDic(File.ReadAllText(storedPath, s_utf8)) : [];
        foreach (var (name, old) in stored)
        {
            if (!DownManager.IsDownloadedFlag(old.isUpdateFile) || !UpdateFileNames.IsSafe(name, _updateFolder) || IsInside(name))
                continue;
            var path = _updateFolder + name.Replace('\\', '/');
            if ((!list.TryGetValue(name, out var current) || !DownManager.IsDownloadedFlag(current.isUpdateFile)) && File.Exists(path))
                File.Delete(path);
        }

        foreach (var (name, entry) in list)
        {
            if (!DownManager.IsDownloadedFlag(entry.isUpdateFile) || !UpdateFileNames.IsSafe(name, _updateFolder) || IsInside(name))
                continue;
            var relative = name.Replace('\\', '/');
            var staged = PathOf(relative);
            if (!File.Exists(staged))
                continue;
            var target = _updateFolder + relative;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(staged, target, overwrite: true);
        }

        DownManager.ReplaceFile(storedPath, listBytes);
        DownManager.ReplaceFile(_updateFolder + DownManager.VERSION_PAHT, versionBytes);
        // The mark goes first: a stop while the rest is deleted leaves only files the next check clears.
        File.Delete(Folder + DownManager.VERSION_PAHT);
        Directory.Delete(Folder, recursive: true);
    }
}
