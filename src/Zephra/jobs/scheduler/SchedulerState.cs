/*
 * Decides which entries a tick advances; those not Running are dropped when it ends.
 */
namespace ZephraEngine;

public enum SchedulerState
{
    Running = 0,
    Expired = 1,
}
