namespace ZephraEngine;

/// <summary>An object that prepares itself when a pool hands it out and tidies up when it goes back.</summary>
public interface IMemoryPoolObject
{
    void PlacementNew();

    void PlacementDelete();
}
