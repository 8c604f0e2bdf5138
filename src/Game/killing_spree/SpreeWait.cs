using Engine;
using Engine.Sequences;
using Game.UI;

namespace Game.KillingSpree;

/// <summary>
/// The real-time waits of the killing-spree mode (target stays, next-target waits, body removal).
/// They run on unscaled time, so the lose panel, which stops game time, lets them expire; while a
/// pause panel is up they stand still, so a paused player finds the targets where they left them.
/// </summary>
public static class SpreeWait
{
    /// <summary>True while a pause panel is up in the scene.</summary>
    public static bool Paused(EngineContext engine) => engine.FindFirst<UI_PausePanel>() is not null;

    /// <summary>Waits <paramref name="seconds"/> of real time, not counting the frames spent paused.</summary>
    public static IEnumerator<Wait> RealSeconds(EngineContext engine, float seconds)
    {
        var left = seconds;
        while (left > 0f)
        {
            yield return Wait.NextFrame;
            if (!Paused(engine))
                left -= engine.Time.UnscaledDeltaTime;
        }
    }
}
