/*
 * Sorts codes by outcome; IsSuccess compares numbers, so SwitchState (1) passes and Uninitialized
 * (3) does not.
 */
namespace ZephraEngine;

public static class StateCodeHelper
{
    public static bool IsSuccess(StateCode code) => code < StateCode.Uninitialized;

    public static bool IsFailure(StateCode code) => code is StateCode.Uninitialized or StateCode.Failure;

    public static bool Is(StateCode code, StateCode target) => code == target;
}
