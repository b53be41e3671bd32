namespace ZephraEngine;

/// <summary>Holds the default pool.</summary>
public static class MemoryPoolInternal
{
    public static IMemoryPool? sPoolInstance;
}
