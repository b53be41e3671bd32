using System.CommandLine.Parsing;
using Vessa;
using Zephra.Pack;
using ZephraEngine;

namespace Zephra.Client;

/// <summary>
/// The workspace mode: the game's scripts run from their source folder (the workspace's "lua" folder) and
/// the saved ones are reloaded on F5 or F6, while the rest of the game (windows, scenes, art) comes from a
/// package: the one given with --package, else the workspace packed into a temporary folder for this run.
/// </summary>
internal sealed class WorkspaceMode : IDisposable
{
    /// <summary>Where <c>--workspace</c> without a folder looks, from the current folder: the sample game.</summary>
    public const string DefaultFolder = "content/sample";

    private readonly string? _packedFolder;

    private WorkspaceMode(string workspace, string package, string? packedFolder)
    {
        Workspace = workspace;
        PackagePath = package;
        _packedFolder = packedFolder;
    }

    public string Workspace { get; }

    public string ScriptsFolder => Path.Combine(Workspace, PackLayout.ScriptsFolder);

    /// <summary>The package the rest of the game comes from.</summary>
    public string PackagePath { get; }

    /// <summary>The workspace folder of <c>--workspace [DIR]</c>: it must hold the scripts' folder.</summary>
    public static string? ParseFolder(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : DefaultFolder;
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"--workspace needs a folder, not '{text}'.");
            return null;
        }
        var full = Path.GetFullPath(text);
        if (!Directory.Exists(Path.Combine(full, PackLayout.ScriptsFolder)))
        {
            r.AddError($"--workspace: no game sources at {full} (it needs a '{PackLayout.ScriptsFolder}' folder of scripts).");
            return null;
        }
        return full;
    }

    /// <summary>
    /// Finds the package for <paramref name="options"/>: the given one, which must hold a packed game, or
    /// the workspace packed into a temporary folder. Null, with the reason on <paramref name="error"/>, when neither works.
    /// </summary>
    public static WorkspaceMode? Prepare(ClientOptions options, TextWriter error)
    {
        var workspace = options.WorkspacePath ?? throw new ArgumentException("not a workspace run", nameof(options));
        if (options.PackagePath is { } given)
        {
            if (BootScene.PackageHasGame(given))
                return new WorkspaceMode(workspace, given, null);
            error.WriteLine($"error: --package {given} holds no packed game for the workspace's windows and scenes.");
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("zephra-workspace-").FullName;
        var package = Path.Combine(folder, "package");
        var report = new StringWriter();
        if (Packer.Run(new PackOptions(workspace, package), report, error) != Packer.Succeeded)
        {
            error.WriteLine($"error: the workspace {workspace} could not be packed for its windows and scenes.");
            Delete(folder);
            return null;
        }
        return new WorkspaceMode(workspace, package, folder);
    }

    /// <summary>Runs the scripts from the source folder once the boot starts them, and watches that folder.</summary>
    public void Start()
    {
        LuaManager.StartWithWorkspaceScripts(ScriptsFolder);
        ClientReload.Get();
        var packed = _packedFolder is null ? "" : " (packed from the workspace)";
        EngineConsole.Log($"Zephra: workspace {Workspace}: scripts from {ScriptsFolder}, F5/F6 reload them; package {PackagePath}{packed}");
    }

    public void Dispose()
    {
        if (_packedFolder is not null)
            Delete(_packedFolder);
    }

    private static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
