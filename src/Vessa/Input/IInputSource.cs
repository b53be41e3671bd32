namespace Vessa;

/// <summary>A backend's input: fills the state of the frame that is beginning.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
