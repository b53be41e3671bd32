using Vessa;

namespace Zephra.Testing;

/// <summary>Key names as flows write them ("Enter", "F1", "a").</summary>
public static class FlowKeys
{
    public static Key Parse(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(name, out _)
            ? key
            : throw new ArgumentException($"no key named '{name}'; keys are named as {string.Join(", ", Enum.GetNames<Key>().Skip(1).Take(8))}, ...");
}
