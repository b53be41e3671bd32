/*
 * Selects how CarController turns the car each fixed step.
 */
namespace CarGame;

public enum CarState
{
    driftingRight = 0,
    /// <summary>
    /// Becomes move once lerp reaches 90.
    /// </summary>
    driftingLeft = 1,
    move = 2,
}
