using System.Reflection;
using Engine;
using Game.Platform;

namespace Game;

/// <summary>
/// Connects the game to an engine: its components become known to templates, its action-list
/// operations are registered, and process-wide state starts clean. Hosts (the desktop executable,
/// the headless tests, the level runner, the benchmarks) call <see cref="Install"/> before the first scene.
/// </summary>
public static class GameSetup
{
    private static readonly Assembly GameAssembly = typeof(GameSetup).Assembly;
    private static readonly object Gate = new();
    private static bool _operationsRegistered;

    public static void Install(EngineContext engine, IGamePlatform platform)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        GamePlatform.Current = platform;
        engine.Resources.ComponentTypes.AddAssembly(GameAssembly);
        RegisterOperations();
        ResetStatics();
    }

    /// <summary>Registers every <see cref="OperationsRegistrarAttribute"/> class once per process.</summary>
    public static void RegisterOperations()
    {
        lock (Gate)
        {
            if (_operationsRegistered)
                return;
            foreach (var type in MarkedTypes<OperationsRegistrarAttribute>())
                InvokeStatic(type, "Register");
            _operationsRegistered = true;
        }
    }

    /// <summary>Returns every <see cref="StaticStateAttribute"/> class to its start-up state.</summary>
    public static void ResetStatics()
    {
        foreach (var type in MarkedTypes<StaticStateAttribute>())
            InvokeStatic(type, "ResetStatics");
    }

    private static IEnumerable<Type> MarkedTypes<TAttribute>() where TAttribute : Attribute =>
        GameAssembly.GetTypes()
            .Where(t => t.GetCustomAttribute<TAttribute>() != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    private static void InvokeStatic(Type type, string name)
    {
        // generic classes (Singleton<T>) are closed per service; the open definition has nothing to reset
        if (type.ContainsGenericParameters)
            return;
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.FullName} is marked for {name} but has no static {name}()");
        method.Invoke(null, null);
    }
}
