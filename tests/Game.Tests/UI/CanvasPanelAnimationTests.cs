/*
 * Checks how a fading UI panel maps one progress number to its alpha, input, canvas, scale and
 * position, and how its fades run over time. Build assembles a small panel by hand and hands back
 * its parts as a Panel record, and each test then either sets the progress directly or starts a
 * fade and steps the game host. Settings and early listeners have to go in through Build's
 * callbacks, because the panel takes its starting state when UiFixture.Finish runs. Timed checks
 * use game time, with margins wide enough for whole frames.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// game keeps its state in static members.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CanvasPanelAnimationTests
{
    /// <summary>
    /// The two positions lie 450 units apart in Y, so the expected Y at progress p is -400 + 450 *
    /// p; at 0.5 that is -175.
    /// </summary>
    private static readonly Vector2 Hidden = new(0f, -400f);
    private static readonly Vector2 Shown = new(0f, 50f);

    /// <summary>
    /// ChildGroup belongs to a nested, inactive object, so a test can see whether the alpha reaches
    /// groups below the root as well as Group on the root itself.
    /// </summary>
    private sealed record Panel(CanvasPanelAnimation Animation, Canvas Canvas, CanvasGroup Group, CanvasGroup ChildGroup, RectTransform Content);

    /// <summary>
    /// Both callbacks run after the fields get their defaults and before the panel is finished,
    /// configure first. A listener registered in beforeCreated therefore hears events raised during
    /// creation, while one registered on the returned Panel comes too late for them.
    /// </summary>
    private static Panel Build(GameHost game, Action<CanvasPanelAnimation>? configure = null, Action<CanvasPanelAnimation>? beforeCreated = null)
    {
        var ctx = game.Engine;
        var root = UiFixture.Rect(ctx, "Panel");
        var canvas = root.AddComponent<Canvas>();
        var group = root.AddComponent<CanvasGroup>();
        var content = UiFixture.Rect(ctx, "Content", root, 600f, 800f);
        var badge = UiFixture.Rect(ctx, "Badge", content);
        var childGroup = badge.AddComponent<CanvasGroup>();
        // The badge is inactive before the animation component exists, so its group is reached
        // only by a lookup that includes inactive children.
        badge.SetActive(false);
        var animation = root.AddComponent<CanvasPanelAnimation>();
        animation.content = content.RectTransform;
        animation.hidedAnchoredPosition = Hidden;
        animation.visibleAnchoredPosition = Shown;
        configure?.Invoke(animation);
        beforeCreated?.Invoke(animation);
        UiFixture.Finish(ctx, root);
        return new Panel(animation, canvas, group, childGroup, content.RectTransform!);
    }

    [Fact]
    public void A_default_panel_starts_hidden_and_fades_in_after_its_delay_becoming_interactable_only_at_the_end()
    {
        using var game = new GameHost();
        var panel = Build(game);
        var shows = 0;
        panel.Animation.OnPanelShow.Register(() => shows++);

        // Nothing has been started yet: these values come from creation alone, and the 0.7 scale
        // is the lower end of the range that grows to 1.
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.False(panel.Group.Interactable);
        Assert.False(panel.Canvas.Enabled);
        Assert.Equal(new Vector2(0.7f, 0.7f), panel.Content.LocalScale);
        Assert.Equal(Hidden, panel.Content.AnchoredPosition);

        var start = game.Engine.Time.GameTime;
        panel.Animation.FadeIn();
        // After 0.08 s the fade is still inside its delay, so progress is exactly 0 and the canvas
        // stays off.
        game.Host.RunSeconds(0.08f);
        Assert.Equal(0f, panel.Animation.animationProgress);
        Assert.False(panel.Canvas.Enabled);

        var sawPartial = false;
        // The one-second limit on game time ends the loop if the fade stalls, so the assertions
        // below fail instead of the test hanging.
        while (panel.Animation.animationProgress < 1f && game.Engine.Time.GameTime - start < 1f)
        {
            var p = panel.Animation.animationProgress;
            // Frames still in the delay have progress 0 and are skipped, since the canvas is
            // rightly off there. On the others alpha equals progress and scale is 0.7 + 0.3 * p,
            // so p = 0.5 gives 0.85.
            if (p > 0f)
            {
                sawPartial = true;
                Assert.False(panel.Group.Interactable);
                Assert.True(panel.Canvas.Enabled);
                Assert.Equal(p, panel.Group.Alpha, 5);
                Assert.Equal(0.7f + 0.3f * p, panel.Content.LocalScale.X, 5);
            }
            game.Step();
        }

        var took = game.Engine.Time.GameTime - start;
        // Without this check a fade that jumped straight from 0 to 1 would pass, because the
        // loop's assertions would never have run.
        Assert.True(sawPartial);
        // Delay and fade together take 0.45 s; the upper bound allows two and a half frames at 60
        // per second, about 0.492 s.
        Assert.InRange(took, 0.45f - 1e-3f, 0.45f + 2.5f / 60f);
        Assert.True(panel.Group.Interactable);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.Equal(Vector2.One, panel.Content.LocalScale);
        Assert.Equal(Shown, panel.Content.AnchoredPosition);
        Assert.Equal(1, shows);
        Assert.True(panel.Animation.Visible);
    }

    [Theory]
    // progress, alpha scale, destroy on hide → alpha, interactable, canvas on, content scale
    [InlineData(0f, 1f, false, 0f, false, false, 0.7f)]
    [InlineData(0f, 1f, true, 0f, false, true, 0.7f)]
    [InlineData(0.5f, 1f, false, 0.5f, false, true, 0.85f)]
    [InlineData(0.75f, 2f, false, 1f, false, true, 0.925f)]
    [InlineData(1f, 0.5f, false, 0.5f, true, true, 1f)]
    [InlineData(1.2f, 1f, false, 1f, false, true, 1.06f)]
    [InlineData(-0.1f, 1f, false, 0f, false, false, 0.67f)]
    public void Progress_sets_alpha_clamped_interactivity_at_exactly_one_and_position_and_scale_unclamped(
        float progress, float alphaScale, bool destroyOnHide, float alpha, bool interactable, bool canvasOn, float scale)
    {
        using var game = new GameHost();
        var panel = Build(game, a =>
        {
            a.alphaAnimationScale = alphaScale;
            a.destroyOnHide = destroyOnHide;
        });

        // Setting the progress directly bypasses time, so each row tests only the mapping. For
        // 0.75 with alpha scale 2 the product 1.5 is clamped to 1, yet the panel is not
        // interactable because progress itself is not 1. A progress of 1.2 is not interactable
        // either.
        panel.Animation.SetAnimationProgress(progress);

        Assert.Equal(alpha, panel.Group.Alpha, 5);
        Assert.Equal(alpha, panel.ChildGroup.Alpha, 5);
        Assert.Equal(interactable, panel.Animation.Interactable);
        // At progress 0 the canvas goes off for an ordinary panel but stays on for one that is
        // destroyed on hide.
        Assert.Equal(canvasOn, panel.Canvas.Enabled);
        Assert.Equal(scale, panel.Content.LocalScale.X, 5);
        Assert.Equal(scale, panel.Content.LocalScale.Y, 5);
        // Position overshoots with the progress: 1.2 gives Y = 140 and -0.1 gives Y = -445.
        Assert.Equal(Hidden.Y + (Shown.Y - Hidden.Y) * progress, panel.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_panel_visible_on_start_is_shown_and_announces_it_when_created()
    {
        using var game = new GameHost();
        var shows = 0;
        // The listener goes in through beforeCreated because the show event is raised while Build
        // finishes the panel.
        var panel = Build(game, a => a.visibleOnStart = true, a => a.OnPanelShow.Register(() => shows++));

        Assert.Equal(1, shows);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.True(panel.Group.Interactable);
        Assert.True(panel.Canvas.Enabled);
        Assert.Equal(Shown, panel.Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_out_raises_the_hide_event_and_only_a_destroy_on_hide_panel_goes_away_after_it(bool destroyOnHide)
    {
        using var game = new GameHost();
        var panel = Build(game, a =>
        {
            a.visibleOnStart = true;
            a.destroyOnHide = destroyOnHide;
        });
        var aliveWhenHidden = new List<bool>();
        // Records whether the object is alive at the moment of the event, so the list checks both
        // that the event came once and that destruction comes after it.
        panel.Animation.OnPanelHide.Register(() => aliveWhenHidden.Add(EngineObject.IsAlive(panel.Animation.GameObject)));

        panel.Animation.FadeOut();
        // At 0.3 s the fade is partway and input is already off; the further 0.25 s below carries
        // it past its end.
        game.Host.RunSeconds(0.3f);
        Assert.False(panel.Group.Interactable);
        Assert.InRange(panel.Animation.animationProgress, 0.01f, 0.99f);
        game.Host.RunSeconds(0.25f);

        Assert.Equal(new[] { true }, aliveWhenHidden);
        Assert.Equal(0f, panel.Animation.animationProgress);
        Assert.False(panel.Animation.Visible);
        // The canvas of a destroyed panel was never switched off, matching the progress 0 row for
        // destroyOnHide above.
        Assert.Equal(destroyOnHide, panel.Canvas.Enabled);
        Assert.Equal(!destroyOnHide, EngineObject.IsAlive(panel.Animation.GameObject));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Only_a_panel_that_ignores_the_time_scale_fades_while_the_game_is_paused(bool ignoreTimeScale, float expected)
    {
        using var game = new GameHost();
        var panel = Build(game, a => a.ignoreTimeScale = ignoreTimeScale);
        // The scale is set to zero only after the panel is built, and the host still steps frames
        // for 0.6 s, longer than the 0.45 s a fade-in needs.
        game.Engine.Time.TimeScale = 0f;

        panel.Animation.FadeIn();
        game.Host.RunSeconds(0.6f);

        Assert.Equal(expected, panel.Animation.animationProgress);
    }

    [Fact]
    public void A_fade_started_midway_replaces_the_running_one_and_continues_from_the_current_progress()
    {
        using var game = new GameHost();
        var panel = Build(game);
        var hides = 0;
        panel.Animation.OnPanelHide.Register(() => hides++);

        panel.Animation.FadeIn();
        game.Host.RunSeconds(0.3f);
        var reached = panel.Animation.animationProgress;
        Assert.InRange(reached, 0.1f, 0.9f);

        panel.Animation.FadeOut();
        game.Step();
        // One frame into the fade-out the progress is still where the fade-in left it, so there is
        // no jump to 1 and the replaced fade no longer pushes it up.
        Assert.Equal(reached, panel.Animation.animationProgress, 5);
        game.Host.RunSeconds(0.6f);

        Assert.Equal(0f, panel.Animation.animationProgress);
        Assert.Equal(1, hides);
        // No tween may remain on the object, neither the finished fade-out nor the fade-in it
        // replaced.
        Assert.False(game.Engine.Tweens.IsTweening(panel.Animation.GameObject));
    }
}
