using Engine;
using Engine.UI;

namespace Game.UI.Notices;

/// <summary>
/// A small notice near the bottom of the screen that the game could not be saved. It fades in,
/// stays <see cref="showSeconds"/> of real time (a paused game still shows it), fades out and goes;
/// it never takes the pointer and it outlives a scene change. Another failed save while it shows
/// keeps it up for the full time again instead of stacking a second one.
/// </summary>
public sealed class SaveFailedNotice : Component
{
    public const string TEMPLATE = "UI/SaveFailedNotice";

    public float showSeconds = 3f;
    public float fadeSeconds = 0.25f;
    public CanvasGroup? group;

    private float _age;

    /// <summary>Whether the notice is up now.</summary>
    public bool Showing => _age < fadeSeconds * 2 + showSeconds;

    /// <summary>Shows the notice, or keeps the one already up for its full time. Never throws.</summary>
    public static void Show()
    {
        var engine = EngineContext.Current;
        if (engine is null)
            return;
        try
        {
            foreach (var shown in engine.FindAll<SaveFailedNotice>())
            {
                shown.Restart();
                return;
            }
            engine.Resources.Instantiate(TEMPLATE);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the notice is a courtesy: the failed save is already in the log
            Log.Warning("[SAVE GAME] The notice could not be shown: " + ex.Message);
        }
    }

    /// <summary>Back to fully shown for another <see cref="showSeconds"/>.</summary>
    public void Restart() => _age = Math.Min(_age, fadeSeconds);

    protected override void OnCreated()
    {
        group ??= GetComponent<CanvasGroup>();
        GameObject.KeepAcrossSceneLoads();
        Apply();
    }

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        if (!Showing)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (group is null)
            return;
        var fadeIn = fadeSeconds <= 0 ? 1f : _age / fadeSeconds;
        var fadeOut = fadeSeconds <= 0 ? 1f : (fadeSeconds * 2 + showSeconds - _age) / fadeSeconds;
        group.Alpha = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
    }
}
