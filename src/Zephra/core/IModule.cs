using System.Collections;

namespace ZephraEngine;

/// <summary>An engine module: made once by <see cref="ModuleManager"/>, created in its pass, then ticked where its switches say.</summary>
public interface IModule
{
    bool EnableFixedTick { get; set; }

    bool EnableTick { get; set; }

    bool EnableLateTick { get; set; }

    string Name { get; }

    /// <summary>The module's creation routine; the creation pass waits for it before the next module's.</summary>
    IEnumerator OnCreated();

    void FixedTick(float deltaTime);

    void Tick(float deltaTime);

    void LateTick(float deltaTime);
}
