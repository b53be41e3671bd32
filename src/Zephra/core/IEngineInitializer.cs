namespace ZephraEngine;

/// <summary>
/// What the engine root hands to the managers above it: the asset system, which in turn starts the scripts.
/// The client sets <see cref="Zephra.Initializer"/>; without one the root adopts nothing and its
/// initialisation succeeds at once.
/// </summary>
public interface IEngineInitializer
{
    /// <summary>Called when the root is created: put the objects that live as long as the root under it.</summary>
    void OnRootCreated(Zephra root);

    /// <summary>
    /// Initialises the asset system and the scripts; calls <paramref name="onDone"/> on the main thread with
    /// the result and, on failure, the reason (its first line is what the user is shown).
    /// </summary>
    void Initialize(Action<bool, string?> onDone);
}
