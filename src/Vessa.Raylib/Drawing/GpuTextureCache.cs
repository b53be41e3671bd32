namespace Vessa.Raylib;

/// <summary>
/// Keeps a GPU copy of each engine texture that is drawn: made on first use, filled again when the picture's
/// <see cref="Texture2D.Version"/> moves, made anew when its size changed (a growing glyph atlas), and freed
/// once the texture is destroyed or has gone undrawn for <see cref="IdleFramesBeforeRelease"/> frames.
/// </summary>
public sealed class GpuTextureCache(ITextureDevice device)
{
    public const int IdleFramesBeforeRelease = 600;
    private const int SweepEveryFrames = 60;

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _released = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The GPU texture id to draw <paramref name="texture"/> with: the white one for none or a destroyed one.</summary>
    public uint IdOf(Texture2D? texture)
    {
        if (texture is null || !texture.IsAlive)
            return device.WhiteTextureId;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = device.Create(texture), Version = texture.Version };
            device.SetFilter(entry.Gpu, texture.filterMode);
            entry.Filter = texture.filterMode;
            _entries.Add(texture, entry);
        }
        else if (entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
        {
            device.Destroy(entry.Gpu);
            entry.Gpu = device.Create(texture);
            entry.Version = texture.Version;
            device.SetFilter(entry.Gpu, texture.filterMode);
            entry.Filter = texture.filterMode;
        }
        else if (entry.Version != texture.Version)
        {
            device.Upload(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        if (entry.Filter != texture.filterMode)
        {
            device.SetFilter(entry.Gpu, texture.filterMode);
            entry.Filter = texture.filterMode;
        }
        entry.LastUsed = _frame;
        return entry.Gpu.Id != 0 ? entry.Gpu.Id : device.WhiteTextureId;
    }

    /// <summary>Ends a drawn frame; now and then frees the copies of destroyed and long-unused textures.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
            return;
        _released.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (!texture.IsAlive || _frame - entry.LastUsed > IdleFramesBeforeRelease)
                _released.Add(texture);
        }
        foreach (var texture in _released)
        {
            device.Destroy(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
        _released.Clear();
    }

    /// <summary>Frees every GPU copy (before the window closes).</summary>
    public void Clear()
    {
        foreach (var entry in _entries.Values)
            device.Destroy(entry.Gpu);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public FilterMode Filter;
        public long LastUsed;
    }
}
