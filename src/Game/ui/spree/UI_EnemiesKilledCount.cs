/*
 * Keeps the kills made and wanted, and rewrites the whole label after a change to either, so
 * target and count may be set in any order.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The killing-spree kill counter: kills made against kills wanted, as "3/15".</summary>
public sealed class UI_EnemiesKilledCount : Component
{
    public Text? enemiesKilledText;
    public int targetCount;
    public int currentCount;

    public void SetTarget(int targetEnemiesKilled)
    {
        targetCount = targetEnemiesKilled;
        SetText();
    }

    public void SetCurrentCount(int currentEnemiesKilled)
    {
        currentCount = currentEnemiesKilled;
        SetText();
    }

    public void IncrementCurrentCount()
    {
        currentCount++;
        SetText();
    }

    public void SetText()
    {
        // The count is not capped at the target: one more kill at "15/15" shows "16/15".
        if (enemiesKilledText is not null)
            enemiesKilledText.Content = currentCount.ToString(CultureInfo.InvariantCulture) + "/" + targetCount.ToString(CultureInfo.InvariantCulture);
    }
}
