using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Achievements;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Game.Persistence;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The trophies panel: the count of unlocked achievements against all, then per category a heading
/// and shelves of up to four trophies, in the library's order. It is built once when created, from
/// the achievements as they are then, and slides up from below with its header riding the mask's top
/// edge. Tapping a trophy opens a small description dialog; the back button closes that dialog first
/// (it goes on top of back navigation while open) and then the panel.
/// </summary>
public sealed class TrophiesPanelController : Component, IBackAction
{
    public const int TrophiesPerShelf = 4;
    public const float OpenSeconds = 1f;
    public const float CloseSeconds = 0.4f;

    public Text? achievementsProgressText;
    public Template? shelfTemplate;
    public Transform? shelfsHolder;
    public Template? categoryPlate;
    public SmallPanelBehavior? descriptionPanel;
    public Text? titleText;
    public Text? descriptionText;
    public Image? descriptionAchievemrntImage;

    /// <summary>Shown in the dialog under the description: unlocked, or how far along.</summary>
    public Text? descriptionStateText;

    /// <summary>The picture of a trophy not revealed yet.</summary>
    public Sprite? hiddenSprite;
    public RectTransform? maskTransform;
    public RectTransform? headerTransform;
    public float maskTargetPosition;
    public float maskStartPosition = -2000f;
    public float headerTransformOffsetToMask;
    public AchievementsManager? achievementsManager;

    /// <summary>The strip at the foot of the panel: the next outfit trophies earn, and how far along.</summary>
    public GameObject? skinPanel;
    public Image? skinPreviewImage;
    public Text? skinPreviewName;
    public Text? skinProgressText;

    /// <summary>The outfit the strip shows; none once every one is earned.</summary>
    public SkinData? nextAchievementSkin;

    /// <summary>Every trophy of the panel, in shelf order.</summary>
    public readonly List<TrophyButton> trophies = [];

    /// <summary>The shelves and the headings under <see cref="shelfsHolder"/>, in order.</summary>
    public readonly List<GameObject> rows = [];

    private TweenHandle _tween;
    private bool _closing;

    protected override void OnCreated()
    {
        achievementsManager = AchievementsManager.instance;
        achievementsManager?.EnsureInitialized();
        UpdateProgressText();
        UpdateNextSkin();
        CreateShelfs();
        if (maskTransform is not null)
            maskTargetPosition = maskTransform.OffsetMax.Y;
        maskStartPosition = -2000f;
        if (headerTransform is not null)
            headerTransformOffsetToMask = headerTransform.AnchoredPosition.Y;
        BackManager.instance?.RegisterObject(this);
        PanelTween(0f);
        _tween = Engine.Tweens.Value(GameObject, 0f, 1f, OpenSeconds, PanelTween).SetEase(Ease.OutQuint);
    }

    public void UpdateProgressText()
    {
        if (achievementsProgressText is null)
            return;
        var unlocked = achievementsManager?.GetUnlockedAchievementsCount() ?? 0;
        var total = achievementsManager?.GetTotalAchievementsCount() ?? 0;
        achievementsProgressText.Content = unlocked.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the strip with the next outfit trophies earn, or hides it when none is left.</summary>
    public void UpdateNextSkin()
    {
        nextAchievementSkin = SkinsManager.instance?.GetNextAchievementSkin();
        skinPanel?.SetActive(nextAchievementSkin is not null);
        if (nextAchievementSkin is not { } skin)
            return;
        if (skinPreviewImage is not null)
        {
            skinPreviewImage.Sprite = skin.previewImage ?? skin.Sprite;
            skinPreviewImage.PreserveAspect = true;
        }
        if (skinPreviewName is not null)
        {
            var name = Translate(skin.NameKey);
            skinPreviewName.Content = string.IsNullOrEmpty(name) ? skin.name : name;
        }
        if (skinProgressText is not null)
        {
            var unlocked = Math.Min(achievementsManager?.GetUnlockedAchievementsCount() ?? 0, skin.achievementsToUnlock);
            skinProgressText.Content = unlocked.ToString(CultureInfo.InvariantCulture) + "/" + skin.achievementsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CreateShelfs()
    {
        if (achievementsManager is null || shelfsHolder is null)
            return;
        string? previousCategory = null;
        TrophiesShelf? shelf = null;
        var onShelf = 0;
        foreach (var definition in achievementsManager.GetSortedAchievements())
        {
            var category = string.IsNullOrEmpty(definition.category) ? AchievementDefinition.DefaultCategory : definition.category;
            // the first achievement opens its heading even when it carries no category of its own
            if (previousCategory is null || !string.Equals(category, previousCategory, StringComparison.Ordinal))
            {
                CreateHeading(category);
                shelf = CreateShelf();
                onShelf = 0;
                previousCategory = category;
            }
            else if (onShelf >= TrophiesPerShelf)
            {
                shelf = CreateShelf();
                onShelf = 0;
            }
            if (shelf is null)
                return;
            var data = RecordOf(definition);
            if (shelf.CreateButton(definition, data, this) is { } button)
                trophies.Add(button);
            onShelf++;
        }
    }

    public void ShowAchivementDesctiption(string id)
    {
        var definition = achievementsManager?.GetAchievementDefinition(id);
        if (definition is null)
            return;
        var data = RecordOf(definition);
        descriptionPanel?.Open();
        var shown = data.revealed || data.IsUnlocked();
        if (titleText is not null)
        {
            var title = shown ? Translate(definition.titleSectionName) : Translate("Trophies_HiddenName");
            titleText.Content = string.IsNullOrEmpty(title) ? (shown ? definition.name : "?") : title;
        }
        if (descriptionText is not null)
            descriptionText.Content = shown ? Translate(definition.descriptionSectionName) : Translate("Trophies_HiddenDescription");
        if (descriptionAchievemrntImage is not null)
            descriptionAchievemrntImage.Sprite = PictureOf(definition, data, hiddenSprite);
        if (descriptionStateText is not null)
            descriptionStateText.Content = data.IsUnlocked()
                ? Translate("Trophies_Unlocked")
                : Translate("Trophies_Locked") + " (" + string.Format(CultureInfo.InvariantCulture, "{0}%", data.ShownPercent()) + ")";
    }

    public void CloseAchievementDescription() => descriptionPanel?.Close();

    /// <summary>Whether the description dialog is up.</summary>
    public bool DescriptionOpen => descriptionPanel is not null && descriptionPanel.GameObject.ActiveSelf;

    public void ClosePanel()
    {
        if (_closing)
            return;
        _closing = true;
        AudioController.instance?.Play("snd_button");
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        _tween.Cancel();
        _tween = Engine.Tweens.Value(GameObject, 1f, 0f, CloseSeconds, PanelTween).SetEase(Ease.InCubic).SetOnComplete(OnDisappearAnimationEnd);
    }

    public void OnBackAction() => ClosePanel();

    public void PanelTween(float value)
    {
        var top = maskStartPosition + (maskTargetPosition - maskStartPosition) * value;
        if (maskTransform is not null)
            maskTransform.OffsetMax = new System.Numerics.Vector2(maskTransform.OffsetMax.X, top);
        if (headerTransform is not null)
            headerTransform.AnchoredPosition = new System.Numerics.Vector2(headerTransform.AnchoredPosition.X, top + headerTransformOffsetToMask);
    }

    public void OnDisappearAnimationEnd() => GameObject.Destroy(GameObject);

    /// <summary>The picture a trophy shows: "?" until revealed, then unlocked or locked.</summary>
    public static Sprite? PictureOf(AchievementDefinition definition, AchievementSaveData data, Sprite? hidden)
    {
        if (data.IsUnlocked())
            return definition.unlockedSprite ?? definition.lockedSprite;
        if (!data.revealed && hidden is not null)
            return hidden;
        return definition.lockedSprite;
    }

    // every definition has a record after the merge; one that does not is shown as new, not skipped
    private AchievementSaveData RecordOf(AchievementDefinition definition) =>
        achievementsManager?.saveData.FirstOrDefault(d => d is not null && string.Equals(d.serviceId, definition.serviceId, StringComparison.Ordinal))
        ?? definition.CreateSaveData();

    private void CreateHeading(string category)
    {
        var heading = categoryPlate?.Instantiate(shelfsHolder);
        if (heading is null)
            return;
        rows.Add(heading);
        var translated = Translate(category);
        // a category nobody translated still reads as its key
        var text = string.IsNullOrEmpty(translated) ? category : translated;
        if (heading.GetComponentInChildren<Text>() is { } label)
            label.Content = text;
    }

    private TrophiesShelf? CreateShelf()
    {
        var shelf = shelfTemplate?.Instantiate(shelfsHolder);
        if (shelf is null)
        {
            Log.Error("[Trophies] The panel has no shelf template.");
            return null;
        }
        rows.Add(shelf);
        return shelf.GetComponent<TrophiesShelf>();
    }

    internal static string Translate(string key)
    {
        var language = LanguageController.instance;
        if (language is null || string.IsNullOrEmpty(key))
            return string.Empty;
        // a missing key is normal here (a category without a translation); no error line for it
        return language.languageFile is { } file && file.HasKey(key, LanguageController.LANGUAGE_KEY)
            ? language.GetStringWithNewLinesAndSpaces(key)
            : string.Empty;
    }
}
