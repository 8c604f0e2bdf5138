using System.Globalization;
using Engine;
using Engine.UI;
using Game.Localization;

namespace Game.UI;

/// <summary>The texts of the lose panel for too few kills: the reason with the kills one star needs, and kills made of the target.</summary>
public sealed class UI_LosePanel_NotEnoughKills : Component
{
    public const string REASON_KEY = "LosePanel_NotEnoughKills";

    public Text? loseTypeText;
    public Text? killCountText;

    public void SetTexts(int currentKill, int minKill, int maxKill)
    {
        if (loseTypeText is not null)
            loseTypeText.Content = (LanguageController.instance?.GetStringWithNewLinesAndSpaces(REASON_KEY) ?? "") + minKill.ToString(CultureInfo.InvariantCulture);
        if (killCountText is not null)
            killCountText.Content = currentKill.ToString(CultureInfo.InvariantCulture) + "/" + maxKill.ToString(CultureInfo.InvariantCulture);
    }
}
