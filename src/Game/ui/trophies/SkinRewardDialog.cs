using System.Globalization;
using Engine;
using Engine.UI;
using Game.Persistence;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The small dialog announcing an outfit earned with trophies: the skin's picture and name, how many
/// trophies earned it, a button to take it and a close button. Back, the close button and a tap on the
/// darkened screen all close it; it goes once closed. The skin is owned before the dialog shows, so
/// closing it any way loses nothing.
/// </summary>
public sealed class SkinRewardDialog : Component
{
    public const string TEMPLATE = "UI/SkinRewardDialog";

    public SmallPanelBehavior? getSkinPanelObject;
    public Image? getSkinImage;
    public Text? skinName;
    public Text? gratulationText;
    public Text? trophiesText;

    /// <summary>The skin shown; cleared when the dialog closes.</summary>
    public SkinData? previousUnlockedSkin;

    /// <summary>Whether the dialog is closing or gone.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Makes the dialog over whatever is on screen and opens it for <paramref name="skin"/>; null when it cannot be made.</summary>
    public static SkinRewardDialog? Show(SkinData skin)
    {
        var engine = EngineContext.Current;
        if (engine is null)
            return null;
        try
        {
            var dialog = engine.Resources.Instantiate(TEMPLATE)?.GetComponent<SkinRewardDialog>();
            dialog?.OpenGetSkinPanel(skin);
            return dialog;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the announcement is a courtesy: the skin is owned all the same
            Log.Warning("[Skins] The reward dialog for " + skin.name + " could not be shown: " + ex.Message);
            return null;
        }
    }

    protected override void OnCreated() => getSkinPanelObject ??= GetComponent<SmallPanelBehavior>();

    public void OpenGetSkinPanel(SkinData skin)
    {
        previousUnlockedSkin = skin;
        IsClosing = false;
        if (getSkinImage is not null)
        {
            getSkinImage.Sprite = skin.previewImage ?? skin.Sprite;
            getSkinImage.PreserveAspect = true;
        }
        if (skinName is not null)
        {
            var name = TrophiesPanelController.Translate(skin.NameKey);
            skinName.Content = string.IsNullOrEmpty(name) ? skin.name : name;
        }
        if (gratulationText is not null)
            gratulationText.Content = TrophiesPanelController.Translate("Trophies_SkinReward_Text");
        if (trophiesText is not null)
            trophiesText.Content = string.Format(CultureInfo.InvariantCulture,
                TrophiesPanelController.Translate("Trophies_SkinReward_Earned") is { Length: > 0 } format ? format : "{0}",
                skin.achievementsToUnlock);
        getSkinPanelObject?.Open();
    }

    /// <summary>Closes the dialog (it goes once shrunk away).</summary>
    public void CloseSkinPanel()
    {
        if (IsClosing)
            return;
        IsClosing = true;
        previousUnlockedSkin = null;
        if (getSkinPanelObject is not null)
            getSkinPanelObject.Close();
        else
            GameObject.Destroy(GameObject);
    }

    /// <summary>The take-it button: the record (already holding the skin) is saved, then the dialog closes.</summary>
    public void SetSkin()
    {
        UserPreferences.instance?.Save();
        CloseSkinPanel();
    }
}
