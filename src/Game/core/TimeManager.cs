using System.Runtime.CompilerServices;
using Engine;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// The one place that changes the speed of game time. The physics step follows the scale
/// (scale × 0.02 s), so a level plays the same number of steps per game second at any speed.
/// Every engine this is used with returns to normal speed whenever its active scene changes, so a
/// frozen game (the lose panel, leaving for the menu) never stays frozen after a scene load.
/// </summary>
public static class TimeManager
{
    public const float DEFAULT_TIME_SCALE = 1.0f;
    public const float FIXED_TIME_SCALE_MULTIPLER = 0.02f;

    // one subscription per engine; a finished engine drops out with its table entry
    private static readonly ConditionalWeakTable<EngineContext, Action<Scene, Scene>> Subscribed = new();

    public static void SetTimeScale(float scale)
    {
        var engine = EngineContext.RequireCurrent();
        Attach(engine);
        engine.Time.TimeScale = scale;
        engine.Time.FixedDeltaTime = scale * FIXED_TIME_SCALE_MULTIPLER;
    }

    public static void ResetTimeScale() => SetTimeScale(DEFAULT_TIME_SCALE);

    /// <summary>
    /// Makes <paramref name="engine"/> reset its time scale on every change of active scene. Setting
    /// the scale attaches on its own; a host may attach up front. Attaching twice changes nothing.
    /// </summary>
    public static void Attach(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        lock (Subscribed)
        {
            if (Subscribed.TryGetValue(engine, out _))
                return;
            Action<Scene, Scene> handler = (_, _) => Reset(engine);
            Subscribed.Add(engine, handler);
            engine.Scenes.ActiveSceneChanged += handler;
        }
    }

    private static void Reset(EngineContext engine)
    {
        engine.Time.TimeScale = DEFAULT_TIME_SCALE;
        engine.Time.FixedDeltaTime = DEFAULT_TIME_SCALE * FIXED_TIME_SCALE_MULTIPLER;
    }
}
