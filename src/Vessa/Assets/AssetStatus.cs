/*
 * Outcome of an asset load; a default value reads as still running.
 */
namespace Vessa;

public enum AssetStatus
{
    /// <summary>Still running.</summary>
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
