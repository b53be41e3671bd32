using System.Collections;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// The registry of engine modules, keyed by concrete type. Modules are created by one pass that runs their
/// creation routines in installation order; tick passes reach them only after that pass has called back.
/// Main thread only; the registry must not change while a tick pass walks it.
/// </summary>
public static class ModuleManager
{
    private static readonly Dictionary<Type, IModule> sModules = [];

    // Installation order, which the passes follow.
    private static readonly List<IModule> sOrder = [];

    private static bool allWasCreated;

    internal static bool AllWasCreated => allWasCreated;

    public static bool InstallModule<T>() where T : IModule, new() => InstallModule(new T());

    public static bool InstallModule(IModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var name = module.Name;
        LogWrapper.LogInfo("Install...", name);
        if (!sModules.TryAdd(module.GetType(), module))
        {
            GameLogger.LogErrorFormat("Failure to install {0}.", name);
            return false;
        }
        sOrder.Add(module);
        LogWrapper.LogInfo("Install " + name + " done.");
        return true;
    }

    /// <summary>The module installed under exactly <typeparamref name="T"/>; a base type finds nothing.</summary>
    public static T? GetModule<T>() where T : class, IModule =>
        sModules.TryGetValue(typeof(T), out var module) ? (T)module : null;

    /// <summary>
    /// Runs every module's creation routine on <paramref name="runner"/>, one after another, then calls
    /// <paramref name="callback"/> and lets the ticks through. A runner that can't run routines only logs.
    /// </summary>
    public static void OnAllModulesCreated(Behaviour? runner, Action? callback)
    {
        if (!CanRun(runner))
        {
            LogWrapper.LogError("Coroutine is deactive!!");
            return;
        }
        runner!.StartRoutine(CreationPass(runner, callback));
    }

    public static void FixedTick(float deltaTime)
    {
        if (!allWasCreated)
            return;
        for (var i = 0; i < sOrder.Count; i++)
        {
            var module = sOrder[i];
            if (module.EnableFixedTick)
                module.FixedTick(deltaTime);
        }
    }

    public static void Tick(float deltaTime)
    {
        if (!allWasCreated)
            return;
        for (var i = 0; i < sOrder.Count; i++)
        {
            var module = sOrder[i];
            if (module.EnableTick)
                module.Tick(deltaTime);
        }
    }

    public static void LateTick(float deltaTime)
    {
        if (!allWasCreated)
            return;
        for (var i = 0; i < sOrder.Count; i++)
        {
            var module = sOrder[i];
            if (module.EnableLateTick)
                module.LateTick(deltaTime);
        }
    }

    /// <summary>Forgets every module and turns the ticks off.</summary>
    internal static void Reset()
    {
        sModules.Clear();
        sOrder.Clear();
        allWasCreated = false;
    }

    private static bool CanRun(Behaviour? runner) => EngineObject.Alive(runner) && runner!.IsActiveAndEnabled;

    private static IEnumerator CreationPass(Behaviour runner, Action? callback)
    {
        allWasCreated = false;
        var modules = CreationRoutines();
        while (modules.MoveNext())
        {
            if (!CanRun(runner))
            {
                LogWrapper.LogError("Coroutine is deactive!!");
                continue;
            }
            if (modules.Current is IEnumerator routine)
                yield return runner.StartRoutine(routine);
        }
        callback?.Invoke();
        allWasCreated = true;
    }

    private static IEnumerator CreationRoutines()
    {
        LogWrapper.LogInfo("OnAllModulesCreated...");
        for (var i = 0; i < sOrder.Count; i++)
            yield return sOrder[i].OnCreated();
        LogWrapper.LogInfo("OnAllModulesCreated Done.");
    }
}
