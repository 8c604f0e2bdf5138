using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Localization;

/// <summary>Where a translated text goes on an object: its UI text, else its world text.</summary>
internal static class LocalizedTextTarget
{
    public static void Set(GameObject target, string text)
    {
        if (target.GetComponent<Text>() is { } uiText)
            uiText.Content = text;
        else if (target.GetComponent<TextRenderer>() is { } worldText)
            worldText.Text = text;
        else
            Log.Warning("[Localization] " + target.Name + " has no text to fill");
    }
}
