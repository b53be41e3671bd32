namespace Vessa;

/// <summary>
/// A sprite-frame clip: its frames shown one after another at <see cref="FrameRate"/> frames a second,
/// over and over when it loops, or holding the last frame when it doesn't.
/// </summary>
public sealed class AnimationClip
{
    public const float DefaultFrameRate = 12f;

    private readonly Sprite?[] _frames;

    public AnimationClip(string name, IEnumerable<Sprite?> frames, float frameRate = DefaultFrameRate, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (!(frameRate > 0f) || !float.IsFinite(frameRate))
            throw new ArgumentOutOfRangeException(nameof(frameRate), "A clip's frame rate must be a positive number.");
        Name = name;
        _frames = [.. frames];
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; }

    public float FrameRate { get; }

    public bool Loop { get; }

    public IReadOnlyList<Sprite?> Frames => _frames;

    /// <summary>Seconds of one pass through the frames.</summary>
    public float Length => _frames.Length / FrameRate;

    /// <summary>The frame to show <paramref name="seconds"/> into the clip, or null when it has none.</summary>
    public Sprite? FrameAt(float seconds)
    {
        if (_frames.Length == 0)
            return null;
        var index = (long)MathF.Floor(seconds * FrameRate);
        index = Loop ? ((index % _frames.Length) + _frames.Length) % _frames.Length : Math.Clamp(index, 0, _frames.Length - 1);
        return _frames[index];
    }
}
