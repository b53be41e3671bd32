namespace AssetBundleManagement;

/// <summary>
/// The process's memory figures in bytes: what is allocated, what the runtime holds reserved for it, and
/// the part of the reserve not in use. They are the managed heap's figures; memory that native libraries
/// take for themselves (the Lua heap, GPU textures) isn't counted.
/// </summary>
public readonly record struct MemoryFigures(long TotalAllocated, long TotalReserved, long UnusedReserved)
{
    /// <summary>Replaces the process's figures, for tests.</summary>
    internal static Func<MemoryFigures>? Source { get; set; }

    public static MemoryFigures Read()
    {
        if (Source is { } source)
            return source();
        var allocated = GC.GetTotalMemory(forceFullCollection: false);
        var reserved = Math.Max(GC.GetGCMemoryInfo().TotalCommittedBytes, allocated);
        return new MemoryFigures(allocated, reserved, reserved - allocated);
    }
}
