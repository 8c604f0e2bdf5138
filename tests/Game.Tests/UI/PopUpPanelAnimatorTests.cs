/*
 * Checks the pop-up animator on a small hand-built tree: a shadow, a panel with a banner inside
 * and, optionally, an exit button. Build wires these up and returns the parts that the tests read.
 * The animator is then taken through its order of calls, SetStartingValues, AppearPopUp and
 * DisappearPopUp, with host time run after each animated step. SetStartingValues comes first
 * because it records the layout that the appearance later returns to.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class PopUpPanelAnimatorTests
{
    /// <summary>
    /// Start and finish share X = 0, so the panel travels straight up by 1620 units, from -1500 to
    /// 120.
    /// </summary>
    private static readonly Vector2 Offscreen = new(0f, -1500f);
    private static readonly Vector2 InPlace = new(0f, 120f);
    private const float BannerHeight = 260f;

    private sealed record PopUp(PopUpPanelAnimator Animator, CanvasGroup Shadow, RectTransform Panel, RectTransform Banner, GameObject? ExitButton);

    /// <summary>
    /// Without an exit button the animator gets a null exitButtonTransform, which it has to accept
    /// as an optional part.
    /// </summary>
    private static PopUp Build(GameHost game, bool withExitButton)
    {
        var ctx = game.Engine;
        var root = UiFixture.Rect(ctx, "PopUp");
        root.AddComponent<Canvas>();
        var shadow = UiFixture.Rect(ctx, "Shadow", root, 1080f, 1920f);
        var shadowGroup = shadow.AddComponent<CanvasGroup>();
        var panel = UiFixture.Rect(ctx, "Panel", root, 900f, 700f);
        // The layout position doubles as the finishing position, which the animator reads from the
        // panel and is not told separately.
        panel.RectTransform!.AnchoredPosition = InPlace;
        var banner = UiFixture.Rect(ctx, "Banner", panel, 900f, BannerHeight);
        GameObject? exit = null;
        if (withExitButton)
        {
            exit = UiFixture.Rect(ctx, "Exit", panel, 120f, 120f);
            exit.AddComponent<CanvasGroup>();
        }
        var animator = root.AddComponent<PopUpPanelAnimator>();
        animator.backgroundTransform = shadow.RectTransform;
        animator.panelTransform = panel.RectTransform;
        animator.panelContentTransform = banner.RectTransform;
        animator.exitButtonTransform = exit?.RectTransform;
        animator.panelStartingPos = Offscreen;
        // Finish comes after the fields are assigned, so the animator starts with its references
        // in place.
        UiFixture.Finish(ctx, root);
        return new PopUp(animator, shadowGroup, panel.RectTransform, banner.RectTransform!, exit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_starts_closed_appears_fully_and_disappears_into_its_destruction(bool withExitButton)
    {
        using var game = new GameHost();
        var popUp = Build(game, withExitButton);
        var exitGroup = popUp.ExitButton?.GetComponent<CanvasGroup>();

        popUp.Animator.SetStartingValues();
        Assert.Equal(0f, popUp.Shadow.Alpha);
        Assert.Equal(Offscreen, popUp.Panel.AnchoredPosition);
        // The finishing values must be captured before the panel is moved away and the banner
        // collapsed; otherwise they would read -1500 and 0, and the pop-up would never open.
        Assert.Equal(InPlace, popUp.Animator.panelFinishingPos);
        Assert.Equal(0f, popUp.Banner.SizeDelta.Y);
        Assert.Equal(BannerHeight, popUp.Animator.panelContentFinishingHeight);
        if (exitGroup is not null)
            Assert.Equal(0f, exitGroup.Alpha);

        popUp.Animator.AppearPopUp();
        // One tween each for shadow, panel and banner, plus one for the exit button when there is
        // one.
        Assert.Equal(withExitButton ? 4 : 3, game.Engine.Tweens.Count);
        game.Host.RunSeconds(0.8f);
        Assert.Equal(1f, popUp.Shadow.Alpha);
        Assert.Equal(InPlace, popUp.Panel.AnchoredPosition);
        Assert.Equal(BannerHeight, popUp.Banner.SizeDelta.Y);
        if (popUp.ExitButton is not null)
        {
            Assert.Equal(1f, exitGroup!.Alpha);
            Assert.Equal(Vector2.One, popUp.ExitButton.Transform.LocalScale);
        }

        popUp.Animator.DisappearPopUp();
        game.Host.RunSeconds(0.6f);
        // Still alive at 0.6 s with the panel already away, and gone 0.15 s later: the destruction
        // waits for the end of the shadow's fade, which is why its alpha may still be up to 0.2
        // here.
        Assert.True(EngineObject.IsAlive(popUp.Animator.GameObject));
        Assert.Equal(Offscreen, popUp.Panel.AnchoredPosition);
        Assert.Equal(0f, popUp.Banner.SizeDelta.Y);
        Assert.InRange(popUp.Shadow.Alpha, 0f, 0.2f);
        if (exitGroup is not null)
            Assert.Equal(0f, exitGroup.Alpha);
        game.Host.RunSeconds(0.15f);
        Assert.False(EngineObject.IsAlive(popUp.Animator.GameObject));
    }

    /// <summary>
    /// Alpha is twice the value, capped at 1, while scale is the value itself. 0.25 gives alpha
    /// 0.5; 0.7 would give 1.4 and is held at 1; 1.1 is an overshoot that the scale keeps and the
    /// alpha does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(0.7f, 1f, 0.7f)]
    [InlineData(1.1f, 1f, 1.1f)]
    public void The_exit_button_turns_opaque_at_half_its_pop_while_its_scale_follows_the_value(float value, float alpha, float scale)
    {
        using var game = new GameHost();
        var popUp = Build(game, withExitButton: true);
        popUp.Animator.SetStartingValues();

        popUp.Animator.PoppingExitButtonTween(value);

        Assert.Equal(alpha, popUp.ExitButton!.GetComponent<CanvasGroup>()!.Alpha, 5);
        Assert.Equal(new Vector2(scale, scale), popUp.ExitButton.Transform.LocalScale);
    }
}
