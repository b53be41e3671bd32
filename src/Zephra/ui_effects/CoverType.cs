namespace ZephraEngine;

/// <summary>What a text blocking shows: the text as it is, nothing of it, or all but its revealed segments.</summary>
public enum CoverType
{
    NONE = 0,
    ALL = 1,
    PART = 2,
}
