using System.Globalization;
using Engine;
using Engine.UI;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The killing-spree level timer: a radial dial that empties as the level time runs out, with the
/// whole seconds left inside it (the "s" smaller, through the text's size markup). Once started it
/// counts down in game time, so a paused game stops it; it ticks "snd_time_end" as each of the last
/// whole seconds 5 … 0 begins and raises <see cref="GameActions.OnTimeEnd"/> once, at 0. The dial is
/// <see cref="circleFull"/> while at least half the time is left, <see cref="circleHalf"/> below that
/// and <see cref="circleEmpty"/> below a quarter.
/// </summary>
public sealed class UI_Timer : Component
{
    public const string TICK_SOUND = "snd_time_end";
    public const string UNIT_MARKUP = "<size=40>s</size>";

    public Color circleFull = new(0.36f, 0.8f, 0.35f, 1f);
    public Color circleHalf = new(0.98f, 0.76f, 0.2f, 1f);
    public Color circleEmpty = new(0.91f, 0.27f, 0.24f, 1f);
    public GameObject? fillCircle;
    public Image? fillAmount;
    public Text? fillText;
    public float roundTime;
    public float maxTime;
    public bool countingTime;

    public float RoundTime => roundTime;

    public bool CountingTime => countingTime;

    protected override void OnCreated()
    {
        if (fillCircle is not null)
        {
            fillAmount ??= fillCircle.GetComponent<Image>();
            fillText ??= fillCircle.GetComponentInChildren<Text>();
        }
        Redraw(silent: true);
    }

    public void SetTimer(float timeToSet)
    {
        roundTime = timeToSet;
        maxTime = timeToSet;
        Redraw(silent: true);
    }

    public void StartTimer() => countingTime = true;

    public void StopTimer() => countingTime = false;

    protected override void OnUpdate()
    {
        if (!countingTime)
            return;
        roundTime -= Time.DeltaTime;
        if (roundTime <= 0f)
        {
            roundTime = 0f;
            countingTime = false;
            GameActions.OnTimeEnd.Rise();
        }
        Redraw(silent: false);
    }

    /// <summary>The text shown for a time left: whole seconds, then the smaller unit.</summary>
    public static string FormatSeconds(float seconds) =>
        ((int)MathF.Floor(MathF.Max(0f, seconds))).ToString(CultureInfo.InvariantCulture) + UNIT_MARKUP;

    private void Redraw(bool silent)
    {
        var fill = maxTime > 0f ? Math.Clamp(roundTime / maxTime, 0f, 1f) : 0f;
        if (fillAmount is not null)
        {
            fillAmount.FillAmount = fill;
            fillAmount.Color = fill < 0.25f ? circleEmpty : fill < 0.5f ? circleHalf : circleFull;
        }
        var text = FormatSeconds(roundTime);
        if (fillText is not null && fillText.Content != text)
        {
            if (!silent && MathF.Floor(MathF.Max(0f, roundTime)) <= 5f)
                AudioController.instance?.Play(TICK_SOUND);
            fillText.Content = text;
        }
    }
}
