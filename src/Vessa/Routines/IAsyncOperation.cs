namespace Vessa;

/// <summary>Anything that finishes later; a routine that yields it waits until <see cref="IsDone"/>.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
