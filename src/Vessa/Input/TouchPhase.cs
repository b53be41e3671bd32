/*
 * Names the stages a touch can be in, canceled included.
 */
namespace Vessa;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
