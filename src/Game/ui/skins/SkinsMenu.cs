using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Game.Localization;
using Game.Persistence;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The skins menu: a tab per part type and one for sets, a grid of buttons for the chosen tab
/// (cheapest first), a preview wizard and a buy button shown while something the player does not
/// own is tried on. Buttons come from a pool that grows to the largest tab and is never shrunk.
/// Every change of ownership and wear goes through <see cref="SkinsManager"/>, which saves it. A
/// purchase the coins do not cover leaves everything as it was and says so under the buy button.
/// </summary>
public sealed class SkinsMenu : Component
{
    public const string BUY_TEXT_KEY = "SkinsPanel_BuySkin";
    public const string NOT_ENOUGH_COINS_KEY = "SkinsPanel_NotEnoughCoins";
    public const string EARNED_BY_TROPHIES_KEY = "SkinsPanel_EarnedByTrophies";
    public const string SETS_TITLE_KEY = "SkinsPanel_Tab_Sets";
    public const string SETS_INFO_KEY = "SkinsPanel_SetsInfo";

    public Template? skinButtonTemplate;
    public RectTransform? skinsButtonsHolder;
    public CharacterSkin? characterSkinPreview;
    public Button? buyButton;
    public List<SkinTypeButton> skinTypeButtons = [];

    /// <summary>The price on the buy button.</summary>
    public Text? buyPriceText;

    /// <summary>The name and description of what is tried on or worn.</summary>
    public Text? skinNameText;
    public Text? skinDescriptionText;

    /// <summary>A line under the buy button: too few coins, or how a skin is earned.</summary>
    public Text? noticeText;

    public List<SkinButton> skinButtons = [];
    public int buttonsPoolPosition;
    public SkinsManager? skinsManager;
    public Dictionary<SkinPartType, List<SkinData>> skinsPartDictionary = [];
    public SkinData? chosenSkinData;
    public SetData? chosenSetData;

    /// <summary>The tab shown now.</summary>
    public SkinPartType CurrentType { get; private set; }

    protected override void OnCreated()
    {
        skinsManager = SkinsManager.instance;
        skinsPartDictionary = skinsManager?.GetSkinsSplitedByType() ?? [];
        skinButtons = [];
        buttonsPoolPosition = 0;
        if (buyButton?.GetComponentInChildren<Text>() is { } label && label != buyPriceText)
            label.Content = Translate(BUY_TEXT_KEY);
    }

    protected override void OnStart()
    {
        if (skinTypeButtons.Count > 0)
            ActivateButtonSetsForType(skinTypeButtons[0].skinType);
        ShowBuyButton(false);
    }

    public void ActivateButtonSetsForType(SkinPartType type)
    {
        CurrentType = type;
        ShowBuyButton(false);
        ShowNotice(null);
        ResetPreview();
        foreach (var tab in skinTypeButtons)
            tab.SetActiveState(type == tab.skinType);
        RefreshPool();
        if (type == SkinPartType.Set)
        {
            foreach (var set in skinsManager?.skinsList.sets ?? [])
            {
                var button = GetNextButtonInPool();
                button.GameObject.Name = "Set Button " + set.name;
                button.Initialize(this, SkinPartType.Set, null, set);
                button.RefreshImages();
                button.Animate();
            }
            ShowInfo(SETS_TITLE_KEY, SETS_INFO_KEY);
            return;
        }
        // a stable sort: equal prices keep the catalogue's order
        var skins = skinsPartDictionary.GetValueOrDefault(type) ?? [];
        foreach (var skin in skins.OrderBy(s => s.price))
        {
            var button = GetNextButtonInPool();
            button.GameObject.Name = "Skin Button " + skin.name;
            button.Initialize(this, skin.type, skin, null);
            button.RefreshImages();
            button.Animate();
        }
        if (skinsManager?.GetEquipped(type) is { } worn)
            ShowInfo(worn.NameKey, worn.DescriptionKey);
    }

    public SkinButton GetNextButtonInPool()
    {
        if (buttonsPoolPosition < skinButtons.Count)
        {
            var pooled = skinButtons[buttonsPoolPosition++];
            pooled.GameObject.SetActive(true);
            return pooled;
        }
        var made = skinButtonTemplate!.Instantiate(skinsButtonsHolder).GetComponent<SkinButton>()
            ?? throw new InvalidOperationException("the skin button template has no SkinButton");
        skinButtons.Add(made);
        buttonsPoolPosition++;
        return made;
    }

    public void RefreshPool()
    {
        foreach (var button in skinButtons)
            button.GameObject.SetActive(false);
        buttonsPoolPosition = 0;
    }

    public void SkinPreview(SkinData skinData)
    {
        ResetPreview();
        characterSkinPreview?.EquipSkin(skinData);
        chosenSkinData = skinData;
        chosenSetData = null;
        ShowInfo(skinData.NameKey, skinData.DescriptionKey);
        if (skinData.unlockedByAchievement)
        {
            // earned, never sold: no buy button, only how to earn it
            ShowBuyButton(false);
            ShowNotice(string.Format(CultureInfo.InvariantCulture, Translate(EARNED_BY_TROPHIES_KEY), skinData.achievementsToUnlock));
            return;
        }
        ShowNotice(null);
        SetBuyPrice(skinData.price);
        ShowBuyButton(true);
    }

    public void SkinSetPeview(SetData setData)
    {
        foreach (var skin in setData.skinsData ?? [])
            characterSkinPreview?.EquipSkin(skin);
        chosenSetData = setData;
        chosenSkinData = null;
        ShowInfo(setData.NameKey, setData.DescriptionKey);
        ShowNotice(null);
        SetBuyPrice(setData.GetActualPrice());
        ShowBuyButton(true);
    }

    public void EquipSkin(SkinData data)
    {
        skinsManager?.EquipSkin(data);
        characterSkinPreview?.EquipSkin(data);
        ShowBuyButton(false);
        ShowNotice(null);
        ResetPreview();
        ShowInfo(data.NameKey, data.DescriptionKey);
        RefreshAll();
    }

    public void EquipSet(SetData data)
    {
        foreach (var skin in data.skinsData ?? [])
        {
            skinsManager?.EquipSkin(skin);
            characterSkinPreview?.EquipSkin(skin);
        }
        ShowBuyButton(false);
        ShowNotice(null);
        ShowInfo(data.NameKey, data.DescriptionKey);
        RefreshAll();
    }

    public void BuyButtonPressed()
    {
        if (chosenSkinData is not null)
            BuyAnEquipSkin();
        else if (chosenSetData is not null)
            BuyAndEquipSet();
    }

    public void BuyAnEquipSkin()
    {
        if (chosenSkinData is not { } skin || skinsManager is null)
            return;
        if (!skinsManager.BuyAndEquipSkin(skin))
        {
            ShowNotice(Translate(NOT_ENOUGH_COINS_KEY));
            return;
        }
        characterSkinPreview?.EquipSkin(skin);
        ShowBuyButton(false);
        ShowNotice(null);
        RefreshAll();
    }

    public void BuyAndEquipSet()
    {
        if (chosenSetData is not { } set || skinsManager is null)
            return;
        if (!skinsManager.BuyAndEquipSet(set))
        {
            ShowNotice(Translate(NOT_ENOUGH_COINS_KEY));
            return;
        }
        ShowBuyButton(false);
        ShowNotice(null);
        ResetPreview();
        RefreshAll();
    }

    /// <summary>Dresses the preview in what the player wears.</summary>
    public void ResetPreview() => characterSkinPreview?.EquipCurrentSkinSet();

    /// <summary>Whether the buy button is up now.</summary>
    public bool BuyButtonShown => buyButton is not null && buyButton.GameObject.ActiveSelf;

    private void RefreshAll()
    {
        for (var i = 0; i < buttonsPoolPosition && i < skinButtons.Count; i++)
            skinButtons[i].RefreshImages();
    }

    private void ShowBuyButton(bool visible) => buyButton?.GameObject.SetActive(visible);

    private void SetBuyPrice(int price)
    {
        if (buyPriceText is not null)
            buyPriceText.Content = price.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowNotice(string? text)
    {
        if (noticeText is null)
            return;
        noticeText.Content = text ?? string.Empty;
        noticeText.GameObject.SetActive(text is not null);
    }

    private void ShowInfo(string? nameKey, string? descriptionKey)
    {
        if (skinNameText is not null)
            skinNameText.Content = nameKey is null ? string.Empty : Translate(nameKey);
        if (skinDescriptionText is not null)
            skinDescriptionText.Content = descriptionKey is null ? string.Empty : Translate(descriptionKey);
    }

    private static string Translate(string key) => LanguageController.instance?.GetStringWithNewLines(key) ?? key;
}
