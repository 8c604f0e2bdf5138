using Engine;
using Game.Core;
using Game.Skins;
using Game.UI;

namespace Game.Achievements;

/// <summary>
/// Hands out the outfits earned by a number of trophies. Whenever the count of unlocked achievements
/// changes, and once when it is created at launch (for a record that already qualifies), the wardrobe
/// owns every achievement skin the count has reached; it saves them at once, so a relaunch neither
/// loses nor grants them again. Each new skin is then announced by a small dialog, one at a time, but
/// only while the main menu is the scene (the trophies panel and the skins menu included) and has been
/// up for a moment, after the privacy question if it is asked: a skin earned in a level, on its win
/// panel or mid-shot, waits for the way back to the menu. An
/// announcement still waiting when the game quits is not repeated; the skin is kept all the same.
/// </summary>
public sealed class AchievementSkinRewards : Singleton<AchievementSkinRewards>
{
    /// <summary>The scene whose screens the announcements may cover.</summary>
    public const string MENU_SCENE = "MainMenu";

    /// <summary>How long the menu shows on its own, uncovered, before a dialog comes over it.</summary>
    public const float MenuSettleSeconds = 0.5f;

    private readonly Queue<SkinData> _waiting = new();
    private float _menuSeconds;
    private AchievementsManager? _manager;

    /// <summary>Skins granted and not yet announced, oldest first.</summary>
    public IReadOnlyCollection<SkinData> Waiting => _waiting;

    /// <summary>The dialog up now, if any.</summary>
    public SkinRewardDialog? Shown { get; private set; }

    protected override void OnCreated()
    {
        GameObject.KeepAcrossSceneLoads();
        _manager = AchievementsManager.instance;
        _manager?.OnUnlockedCountChanged.Register(OnUnlockedCountChanged);
        if (_manager is { IsInitialized: true })
            OnUnlockedCountChanged(_manager.GetUnlockedAchievementsCount());
    }

    protected override void OnDestroyed()
    {
        _manager?.OnUnlockedCountChanged.Unregister(OnUnlockedCountChanged);
        base.OnDestroyed();
    }

    public void OnUnlockedCountChanged(int unlocked)
    {
        if (SkinsManager.instance is not { } skins)
            return;
        foreach (var skin in skins.GrantAchievementSkins(unlocked))
        {
            Log.Info("[ACHIEVEMENTS] " + unlocked + " trophies earn the skin " + skin.name);
            _waiting.Enqueue(skin);
        }
        ShowNextWhenFree();
    }

    protected override void OnUpdate()
    {
        _menuSeconds = MenuIsUp() ? _menuSeconds + Time.UnscaledDeltaTime : 0f;
        ShowNextWhenFree();
    }

    // one dialog at a time, and only over a menu that has settled: never over a level, while a scene
    // is loading, or before the player has answered the privacy question
    private void ShowNextWhenFree()
    {
        if (_waiting.Count == 0 || EngineObject.IsAlive(Shown) || _menuSeconds < MenuSettleSeconds || !MenuIsUp())
            return;
        if (EngineContext.Current is not { } engine || engine.FindAll<Game.Ads.Consent.RODOInfoPanelController>().Count > 0)
            return;
        Shown = SkinRewardDialog.Show(_waiting.Dequeue());
    }

    private static bool MenuIsUp() =>
        EngineContext.Current is { } engine
        && engine.Scenes.ActiveScene.Name == MENU_SCENE
        && !engine.FindAll<LoadingCanvasController>().Any(l => l.IsChangingScene);
}
