/*
 * Builds the HUD from its template inside a GameHost and drives the timer, hearts and kill counter
 * directly, without playing a level. The timer moves as the host runs, so the tests set it, start
 * it, then step frames and read its text, colour and fill. Each test makes its own host and HUD,
 * so no widget state carries over.
 */
using Engine;
using Game.Core;
using Game.Levels;
using Game.UI;

namespace Game.Tests.KillingSpree;

/// <summary>The killing-spree HUD widgets in the real HUD template.</summary>
[Collection(GameStateCollection.Name)]
public sealed class KillingSpreeHudTests
{
    private static KillingSpreeGameRoomUIController Hud(GameHost game) =>
        game.Engine.Resources.Instantiate("UI/KillingSpreeGameRoomUI")!.GetComponent<KillingSpreeGameRoomUIController>()!;

    [Fact]
    public void The_timer_counts_down_in_game_time_shows_a_small_s_changes_colour_and_ends_once()
    {
        using var game = new GameHost();
        var timer = Hud(game).Timer!;
        var ends = 0;
        GameActions.OnTimeEnd.Register(() => ends++);
        timer.SetTimer(20f);
        timer.StartTimer();
        game.Step();
        // One frame takes the time just under 20, and the text cuts the fraction off, so it
        // already reads 19.
        Assert.Equal("19<size=40>s</size>", timer.fillText!.Content);
        Assert.Equal(timer.circleFull, timer.fillAmount!.Color);

        game.Host.RunSeconds(10.5f);
        // About 9.5 of 20 seconds remain, just under half, so the dial has left its full colour.
        Assert.Equal(timer.circleHalf, timer.fillAmount.Color);
        game.Host.RunSeconds(5f);
        Assert.Equal(timer.circleEmpty, timer.fillAmount.Color);
        // After some 15.5 seconds about 4.5 of 20 remain, a fill near 0.225.
        Assert.InRange(timer.fillAmount.FillAmount, 0.2f, 0.25f);

        // paused, it stands still
        game.Engine.Time.TimeScale = 0f;
        var left = timer.RoundTime;
        game.Host.RunSeconds(2f);
        Assert.Equal(left, timer.RoundTime);
        game.Engine.Time.TimeScale = 1f;

        // Runs well past the 4.5 seconds left, so a second end or a time below zero would show.
        game.Host.RunSeconds(6f);
        Assert.Equal(1, ends);
        Assert.Equal(0f, timer.RoundTime);
        Assert.False(timer.CountingTime);
        Assert.Equal("0<size=40>s</size>", timer.fillText.Content);
        Assert.True(timer.fillText.RichText);
    }

    [Fact]
    public void A_stopped_timer_keeps_its_seconds_and_dial()
    {
        using var game = new GameHost();
        var timer = Hud(game).Timer!;
        timer.SetTimer(10f);
        timer.StartTimer();
        game.Host.RunSeconds(2.6f);
        timer.StopTimer();
        var fill = timer.fillAmount!.FillAmount;
        game.Host.RunSeconds(3f);
        // 10 less 2.6 is 7.4, which reads 7; the three seconds run after the stop do not count.
        Assert.Equal("7<size=40>s</size>", timer.fillText!.Content);
        Assert.Equal(fill, timer.fillAmount.FillAmount);
    }

    [Fact]
    public void Hearts_are_used_from_the_last_and_a_third_use_of_two_changes_nothing_and_the_counter_reads_kills_of_target()
    {
        using var game = new GameHost();
        var hud = Hud(game);
        hud.Lifes!.SetHeartsCount(2);
        hud.Lifes.UseHeart();
        Assert.Equal([false, true], hud.Lifes.lifes.Select(h => h.IsUsed));
        hud.Lifes.UseHeart();
        hud.Lifes.UseHeart();
        Assert.Equal(0, hud.Lifes.LifesLeft);
        hud.Lifes.SetHeartsCount(2);
        game.Step();
        Assert.Equal(2, hud.Lifes.LifesLeft);
        // A refill must replace the two used hearts, not add to them: four widgets here would mean
        // the old ones stayed.
        Assert.Equal(2, hud.Lifes.GetComponentsInChildren<UI_Heart>().Count);

        hud.EnemiesKilled!.SetTarget(15);
        hud.EnemiesKilled.SetCurrentCount(0);
        Assert.Equal("0/15", hud.EnemiesKilled.enemiesKilledText!.Content);
        for (var i = 0; i < 15; i++)
            hud.EnemiesKilled.IncrementCurrentCount();
        Assert.Equal("15/15", hud.EnemiesKilled.enemiesKilledText.Content);
    }
}
