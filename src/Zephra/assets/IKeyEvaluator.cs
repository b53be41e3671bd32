namespace Brask;

/// <summary>A key that stands for another one, worked out when it is looked up.</summary>
public interface IKeyEvaluator
{
    object RuntimeKey { get; }
}
