namespace Brask;

/// <summary>How the locations of several keys combine.</summary>
public enum MergeMode
{
    /// <summary>The first key that has locations gives them.</summary>
    None = 0,
    UseFirst = 0,

    /// <summary>Every location of any key, each once.</summary>
    Union = 1,

    /// <summary>Only locations every key has; a key without locations gives none.</summary>
    Intersection = 2,
}
