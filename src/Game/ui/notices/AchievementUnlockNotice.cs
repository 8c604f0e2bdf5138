using Engine;
using Engine.UI;
using Game.Achievements;
using Game.Audio;

namespace Game.UI.Notices;

/// <summary>
/// The short notice of a trophy just earned: it drops in at the top of the screen with the trophy's
/// picture and name and a chime, stays <see cref="showSeconds"/> of real time (so a paused game still
/// shows it), and goes. It never takes the pointer and outlives a scene change, so a win's trophies
/// are seen over the win panel. Trophies earned while one is up wait their turn.
/// </summary>
public sealed class AchievementUnlockNotice : Component
{
    public const string TEMPLATE = "UI/AchievementUnlockNotice";
    public const string SOUND = "snd_star_3";

    public float showSeconds = 2.5f;
    public float fadeSeconds = 0.3f;
    public CanvasGroup? group;
    public RectTransform? strip;
    public Image? picture;
    public Text? titleText;

    /// <summary>How far above its place the strip starts its drop.</summary>
    public float dropDistance = 260f;

    private readonly Queue<AchievementDefinition?> _waiting = new();
    private float _age;
    private float _restingY;

    /// <summary>The trophy shown now.</summary>
    public AchievementDefinition? Current { get; private set; }

    /// <summary>Trophies waiting their turn.</summary>
    public int Waiting => _waiting.Count;

    private float Lifetime => fadeSeconds * 2 + showSeconds;

    /// <summary>Shows the notice of <paramref name="definition"/>, after the ones already up. Never throws.</summary>
    public static void Show(AchievementDefinition? definition)
    {
        var engine = EngineContext.Current;
        if (engine is null)
            return;
        try
        {
            foreach (var shown in engine.FindAll<AchievementUnlockNotice>())
            {
                shown._waiting.Enqueue(definition);
                return;
            }
            engine.Resources.Instantiate(TEMPLATE)?.GetComponent<AchievementUnlockNotice>()?.Present(definition);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the notice is a courtesy: the trophy is earned all the same
            Log.Warning("[ACHIEVEMENTS] The unlock notice could not be shown: " + ex.Message);
        }
    }

    protected override void OnCreated()
    {
        group ??= GetComponent<CanvasGroup>();
        if (strip is not null)
            _restingY = strip.AnchoredPosition.Y;
        GameObject.KeepAcrossSceneLoads();
        Apply();
    }

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        if (_age >= Lifetime)
        {
            if (_waiting.Count == 0)
            {
                GameObject.Destroy(GameObject);
                return;
            }
            Present(_waiting.Dequeue());
        }
        Apply();
    }

    private void Present(AchievementDefinition? definition)
    {
        Current = definition;
        _age = 0f;
        if (picture is not null)
            picture.Sprite = definition?.unlockedSprite ?? definition?.lockedSprite;
        if (titleText is not null && definition is not null)
        {
            var title = TrophiesPanelController.Translate(definition.titleSectionName);
            titleText.Content = string.IsNullOrEmpty(title) ? definition.name : title;
        }
        AudioController.instance?.Play(SOUND);
        Apply();
    }

    private void Apply()
    {
        var fadeIn = fadeSeconds <= 0 ? 1f : _age / fadeSeconds;
        var fadeOut = fadeSeconds <= 0 ? 1f : (Lifetime - _age) / fadeSeconds;
        var shown = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
        if (group is not null)
            group.Alpha = shown;
        if (strip is not null)
        {
            // eased drop: fast at first, settling into place
            var t = 1f - (1f - shown) * (1f - shown);
            strip.AnchoredPosition = new System.Numerics.Vector2(strip.AnchoredPosition.X, _restingY + dropDistance * (1f - t));
        }
    }
}
