namespace Zephra.Pack;

/// <summary>What the content source holds: its assets with keys and bundles, the built-in files, what was skipped and what was wrong.</summary>
public sealed class ContentScan
{
    public List<SourceAsset> Assets { get; } = [];

    /// <summary>Files of "builtin/", relative to it, '/'-separated.</summary>
    public List<string> BuiltinFiles { get; } = [];

    /// <summary>Files that are no asset (by their extension), relative to the source.</summary>
    public List<string> Skipped { get; } = [];

    public List<string> Errors { get; } = [];

    public string? ProtoPath { get; set; }

    public IEnumerable<SourceAsset> Scripts => Assets.Where(a => a.IsScript);
}
