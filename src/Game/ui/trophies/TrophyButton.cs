using System.Globalization;
using Engine;
using Engine.UI;
using Game.Achievements;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// One trophy on a shelf: the achievement's unlocked or locked picture and its completion rounded down
/// ("28%"). A trophy not revealed yet shows the panel's "?" picture and no percent. Tapping it opens
/// its description.
/// </summary>
public sealed class TrophyButton : Component
{
    public TrophiesPanelController? controller;
    public Text? percentText;
    public Image? buttonImage;
    public AchievementDefinition? assignedAchievement;
    public AchievementSaveData? assignedData;

    protected override void OnCreated() => buttonImage ??= GetComponent<Image>();

    public void Initialize(AchievementDefinition definition, AchievementSaveData data)
    {
        assignedAchievement = definition;
        assignedData = data;
        buttonImage ??= GetComponent<Image>();
        if (buttonImage is not null)
            buttonImage.Sprite = TrophiesPanelController.PictureOf(definition, data, controller?.hiddenSprite);
        if (percentText is not null)
            percentText.Content = data.revealed || data.IsUnlocked()
                ? string.Format(CultureInfo.InvariantCulture, "{0}%", data.ShownPercent())
                : "?";
    }

    public void ShowDescription()
    {
        if (assignedAchievement is not null)
            controller?.ShowAchivementDesctiption(assignedAchievement.serviceId);
    }
}
