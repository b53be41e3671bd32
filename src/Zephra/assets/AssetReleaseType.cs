namespace AssetBundleManagement;

/// <summary>What a load asks of the bulk release: <see cref="Never"/> keeps it out of the records, so it is never released in bulk.</summary>
public enum AssetReleaseType
{
    HasRelease = 0,
    NoReference = 1,
    Never = 2,
}
