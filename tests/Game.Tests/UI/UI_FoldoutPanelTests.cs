/*
 * Checks a panel that animates between a folded and an unfolded size. Build makes a small canvas
 * with one panel on it and steps once, and the tests then call UnfoldPanel and FoldPanel and watch
 * the progress, the rectangle's size and the number of running tweens. Progress 0 is folded and 1
 * is unfolded.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class UI_FoldoutPanelTests
{
    private static readonly Vector2 Folded = new(200f, 0f);
    private static readonly Vector2 Unfolded = new(800f, 500f);

    private static (UI_FoldoutPanel Panel, RectTransform Rect) Build(GameHost game)
    {
        var ctx = game.Engine;
        var root = UiFixture.Rect(ctx, "Canvas");
        root.AddComponent<Canvas>();
        var fold = UiFixture.Rect(ctx, "Fold", root, 300f, 300f);
        var panel = fold.AddComponent<UI_FoldoutPanel>();
        // The fields are set before Finish, because the created hooks run there and must find them
        // filled.
        panel.foldRectTransform = fold.RectTransform;
        panel.FoldedPanelSize = Folded;
        panel.UnfoldedPanelSize = Unfolded;
        UiFixture.Finish(ctx, root);
        game.Step();
        return (panel, fold.RectTransform!);
    }

    [Fact]
    public void It_starts_folded_and_unfolds_in_real_time_overshooting_on_the_way()
    {
        using var game = new GameHost();
        var (panel, rect) = Build(game);
        Assert.Equal(Folded, rect.SizeDelta);
        Assert.False(panel.IsUnfolded);
        // With scaled time stopped, the unfold can only finish if it runs on real time.
        game.Engine.Time.TimeScale = 0f;

        panel.UnfoldPanel();
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            peak = Math.Max(peak, panel.foldProgress);
        }

        // Progress has to exceed its end value of 1 on the way, so the peak is kept step by step;
        // the final size alone would not show it.
        Assert.True(peak > 1.01f, $"an ease-out-back unfold passes its end; peak {peak}");
        Assert.True(panel.IsUnfolded);
        Assert.Equal(Unfolded, rect.SizeDelta);
    }

    [Fact]
    public void Unfolding_again_while_unfolding_starts_no_second_animation()
    {
        using var game = new GameHost();
        var (panel, _) = Build(game);

        panel.UnfoldPanel();
        panel.UnfoldPanel();
        game.Step();
        panel.UnfoldPanel();
        game.Step(3);
        panel.UnfoldPanel();

        // Four calls, made before and during the animation, must leave a single tween.
        Assert.Equal(1, game.Engine.Tweens.Count);
    }

    [Fact]
    public void Folding_runs_only_from_a_not_folded_panel_and_ends_folded()
    {
        using var game = new GameHost();
        var (panel, rect) = Build(game);

        panel.FoldPanel();
        // Folding an already folded panel must start nothing.
        Assert.Equal(0, game.Engine.Tweens.Count);

        panel.UnfoldPanel();
        // The fold is called 0.1 s into the unfold, so it has to take over from that point and
        // leave no tween of either kind.
        game.Host.RunSeconds(0.1f);
        panel.FoldPanel();
        game.Host.RunSeconds(0.5f);

        Assert.Equal(0f, panel.foldProgress);
        Assert.Equal(Folded, rect.SizeDelta);
        Assert.Equal(0, game.Engine.Tweens.Count);
    }
}
