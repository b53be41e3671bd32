namespace ZephraEngine;

/// <summary>The handle of one registered scheduler entry: given to its callback and used to remove it.</summary>
public interface ISchedulerItem
{
}
