using Engine;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>The bar and time drawn on a chest while it unboxes: empty at the start, full at the end.</summary>
public sealed class LootBoxUnboxingTimerPanel : Component
{
    public Image? progressBar;
    public Text? time;

    public void SetProgress(float secondsLeft, float secondsTotal)
    {
        if (progressBar is not null)
            progressBar.FillAmount = Fill(secondsLeft, secondsTotal);
    }

    public void SetTime(int secondsLeft)
    {
        if (time is not null)
            time.Content = StringFormater.FormatSeconds(Math.Max(secondsLeft, 0));
    }

    /// <summary>1 − left ÷ total, held to 0..1: a zero total or a clock that went back never gives NaN or a negative fill.</summary>
    public static float Fill(float secondsLeft, float secondsTotal)
    {
        if (!(secondsTotal > 0f))
            return secondsLeft <= 0f ? 1f : 0f;
        var fill = 1f - secondsLeft / secondsTotal;
        return float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
    }
}
