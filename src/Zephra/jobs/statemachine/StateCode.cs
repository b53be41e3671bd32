/*
 * Order matters: StateCodeHelper.IsSuccess takes every value below Uninitialized as success.
 */
namespace ZephraEngine;

public enum StateCode
{
    UpdateState = 0,
    SwitchState = 1,
    Success = 2,
    Uninitialized = 3,
    Failure = 4,
}
