using System.Globalization;
using Engine;
using Engine.UI;
using Game.Localization;

namespace Game.UI;

/// <summary>The line under the win panel's stars, chosen by the stars earned ("WinPanel_Stars" + stars).</summary>
public sealed class UI_WinDescription : Component
{
    public const string DESCRIPTION_KEY = "WinPanel_Stars";

    public Text? descriptionText;

    public void SetWinDescription(int stars)
    {
        if (descriptionText is null)
            return;
        descriptionText.Content = LanguageController.instance?.GetStringWithSpaces(DESCRIPTION_KEY + stars.ToString(CultureInfo.InvariantCulture)) ?? "";
    }
}
