namespace ZephraEngine;

/// <summary>Marks what can own a state: machines and composite states.</summary>
public interface IStateOwner
{
}
