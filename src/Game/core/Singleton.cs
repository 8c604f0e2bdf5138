using Engine;

namespace Game.Core;

/// <summary>
/// Base of the services that exist once and outlive scene changes. <see cref="instance"/> finds
/// the service among the active objects of the loaded scenes or, when there is none, creates a
/// scene object for it that survives scene loads; the service's created hook has run by the time
/// the first caller gets it. Destroying any component of a service type marks that type as
/// quitting for the rest of the run: later reads return null with a warning and create nothing,
/// so a service can never be resurrected half-way through shutdown.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;
    private static bool _resetRegistered;

    public static T? instance
    {
        get
        {
            var log = EngineContext.RequireCurrent().Log;
            if (applicationIsQuitting)
            {
                log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (EngineObject.IsAlive(_instance))
                    return _instance;
                RegisterReset();

                var engine = EngineContext.RequireCurrent();
                var found = engine.FindAll<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }

                if (_instance is null)
                {
                    var singleton = new GameObject("(singleton) " + typeof(T).FullName);
                    singleton.KeepAcrossSceneLoads();
                    _instance = singleton.AddComponent<T>();
                    log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + singleton + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    log.Info("[Singleton] Using instance already created: " + _instance.GameObject.Name);
                }
                return _instance;
            }
        }
    }

    /// <summary>Whether the service exists now, without finding or creating it.</summary>
    public static bool HasInstance => EngineObject.IsAlive(_instance);

    /// <summary>
    /// Marks the type as quitting. Derived services that add their own destroyed handling call
    /// this base too.
    /// </summary>
    protected override void OnDestroyed()
    {
        applicationIsQuitting = true;
    }

    private static void RegisterReset()
    {
        if (_resetRegistered)
            return;
        _resetRegistered = true;
        SingletonRegistry.Add(ResetType);
    }

    private static void ResetType()
    {
        _instance = null;
        applicationIsQuitting = false;
    }
}
