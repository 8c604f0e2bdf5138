using Engine;
using Engine.Sequences;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The win panel. It keeps no books: the level controller has stored the rewards and passes them to
/// <see cref="Initialize"/> right after creating it. In real time from its creation it unfolds at
/// 0.2 s and raises <see cref="OnPanelVisible"/> at 0.4 s, where the template starts its star
/// reveals; each star that lands plays the next of "snd_star_1".."snd_star_3". Its buttons only raise
/// <see cref="GameActions.OnPlayNext"/>, <see cref="GameActions.OnRestartLevel"/> and
/// <see cref="GameActions.OnBackToMenu"/>, each button answering its first press only.
/// </summary>
public sealed class UI_WinPanel : Component
{
    public ActionList OnPanelVisible = new();
    public UI_WinPrize? prize;
    public UI_WinDescription? description;
    public UI_FoldoutPanel? foldoutPanel;
    public CanvasPanelAnimation? panelAnimation;
    public Camera? characterRenderCamera;
    public Button? nextButton;
    public Button? restartButton;
    public Button? menuButton;
    public int visibleStars;
    public float betweenStarsTime = 0.15f;
    public int stars;
    public int money;
    public int gems;
    public int chests;
    public int chestsPaid;
    public int chestsPaidCoins;
    public Game.Persistence.LootBoxType? rarestChest;

    private Action? _starListener;
    private bool _nextPressed;
    private bool _restartPressed;
    private bool _menuPressed;

    protected override void OnCreated()
    {
        if (characterRenderCamera is not null)
        {
            characterRenderCamera.Transform.SetParent(null, worldPositionStays: true);
            characterRenderCamera.Transform.LocalScale = System.Numerics.Vector2.One;
        }
        panelAnimation = GetComponent<CanvasPanelAnimation>();
        _starListener = OnStarVisible;
        UI_WinStar.OnStarVisible.Register(_starListener);
        GameEndPermissions.ShowSpecialPanel(true);
        StartSequence(CallMethod(0.2f, () => foldoutPanel?.UnfoldPanel()));
        StartSequence(CallMethod(0.4f, OnPanelApear));
    }

    protected override void OnStart()
    {
        prize?.SetMoney(money);
        prize?.SetGems(gems);
        prize?.SetChests(chests);
        prize?.SetChestsPaid(chestsPaid, chestsPaidCoins);
        if (rarestChest is { } kind)
            prize?.SetChestKind(kind);
        panelAnimation?.FadeIn();
    }

    protected override void OnDestroyed() => UI_WinStar.OnStarVisible.Unregister(_starListener);

    public void Initialize(int stars, int money, int gems, int chests)
    {
        this.stars = stars;
        this.money = money;
        this.gems = gems;
        this.chests = chests;
        description?.SetWinDescription(stars);
    }

    /// <summary>The loot boxes the win earned: all count on the chest line; those paid in coins for a full shelf get the note.</summary>
    public void SetLootBoxes(IReadOnlyCollection<Game.LootBoxes.LootBoxWin> boxes)
    {
        chests = boxes.Count;
        chestsPaid = boxes.Count(b => !b.placed);
        chestsPaidCoins = boxes.Where(b => !b.placed).Sum(b => b.coinsInstead);
        rarestChest = boxes.Count > 0 ? boxes.Max(b => b.type) : null;
    }

    public void OnPlayNext()
    {
        if (!FirstPress(ref _nextPressed, nextButton))
            return;
        AudioController.instance?.Play("snd_button");
        GameActions.OnPlayNext.Rise();
    }

    public void OnRestartLevel()
    {
        if (!FirstPress(ref _restartPressed, restartButton))
            return;
        AudioController.instance?.Play("snd_button");
        GameActions.OnRestartLevel.Rise();
    }

    public void OnBackToMenu()
    {
        if (!FirstPress(ref _menuPressed, menuButton))
            return;
        AudioController.instance?.Play("snd_button");
        GameActions.OnBackToMenu.Rise();
    }

    public void OnPanelApear() => OnPanelVisible.Invoke();

    public void OnStarVisible()
    {
        AudioController.instance?.Play("snd_star_" + (visibleStars + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        visibleStars++;
    }

    /// <summary>Waits <paramref name="time"/> real seconds, then runs <paramref name="action"/> if there is one.</summary>
    public IEnumerator<Wait> CallMethod(float time, Action? action)
    {
        yield return Wait.ForRealSeconds(time);
        action?.Invoke();
    }

    // a second tap would act twice (skip a level, say), so a button answers once
    internal static bool FirstPress(ref bool pressed, Button? button)
    {
        if (pressed)
            return false;
        pressed = true;
        if (EngineObject.IsAlive(button))
            button!.Interactable = false;
        return true;
    }
}
