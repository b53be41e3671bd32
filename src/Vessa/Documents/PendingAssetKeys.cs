using System.Runtime.CompilerServices;

namespace Vessa;

/// <summary>
/// The asset keys of built components whose assets aren't bound yet, so that writing such a component
/// gives the key back rather than an empty field. Held weakly: a collected component takes its keys along.
/// </summary>
internal static class PendingAssetKeys
{
    private static readonly ConditionalWeakTable<Component, Dictionary<string, AssetBinding>> s_table = new();

    public static void Add(AssetBinding binding) => s_table.GetOrCreateValue(binding.Component)[binding.FieldPath] = binding;

    public static void Remove(AssetBinding binding)
    {
        if (s_table.TryGetValue(binding.Component, out var byPath) && byPath.TryGetValue(binding.FieldPath, out var held) && held == binding)
            byPath.Remove(binding.FieldPath);
    }

    public static string? KeyAt(Component component, string fieldPath) =>
        s_table.TryGetValue(component, out var byPath) && byPath.TryGetValue(fieldPath, out var binding) ? binding.Key : null;
}
