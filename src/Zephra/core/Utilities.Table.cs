using AssetBundleManagement;

namespace ZephraEngine;

public static partial class Utilities
{
    public const string TablePathPart = "Assets/UpgradableAssets/Table/";

    /// <summary>
    /// The bytes of the data table <paramref name="tableName"/>, read at once as scripts are (its bundle is
    /// open from the start); empty when there is no such table. The table isn't held afterwards.
    /// </summary>
    public static byte[] GetTable(string tableName)
    {
        var handle = AssetsManager.Get().LoadLuaAssetAsync(TablePathPart + tableName);
        try
        {
            return handle.IsDone && handle.Result is { } table ? (byte[])table.Bytes.Clone() : [];
        }
        finally
        {
            handle.Release();
        }
    }
}
