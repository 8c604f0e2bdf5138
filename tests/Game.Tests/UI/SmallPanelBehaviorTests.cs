/*
 * Checks a small dialog that darkens the screen, pops its box up and takes part in back
 * navigation. Build makes the dialog from plain objects, and Open and Close are then called
 * directly or through the Escape key. BackManager keeps the open panels in a list whose last entry
 * receives the back press, so many asserts look at the order of that list. Close animates first
 * and only then disables or destroys the object, which leaves a span in which the dialog is off
 * the list but still visible.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class SmallPanelBehaviorTests
{
    private sealed record Dialog(SmallPanelBehavior Behavior, Image Darkening, RectTransform Box);

    /// <summary>
    /// By default the dialog is built inactive, as one waiting to be opened; startActive is for
    /// looking at the state it takes when it starts.
    /// </summary>
    private static Dialog Build(GameHost game, SmallPanelBehavior.CloseType closeType, bool startActive = false)
    {
        var ctx = game.Engine;
        var root = UiFixture.Rect(ctx, "Dialog");
        root.AddComponent<Canvas>();
        var darkening = UiFixture.Rect(ctx, "Darkening", root, 1080f, 1920f).AddComponent<Image>();
        // Three different colour channels and a full alpha show whether the behaviour changes the
        // alpha alone and keeps the tint.
        darkening.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var box = UiFixture.Rect(ctx, "Box", root, 700f, 500f);
        var behavior = root.AddComponent<SmallPanelBehavior>();
        behavior.closeType = closeType;
        behavior.backgroundImage = darkening;
        behavior.panelTransform = box.RectTransform;
        root.SetActive(startActive);
        UiFixture.Finish(ctx, root);
        game.Step();
        return new Dialog(behavior, darkening, box.RectTransform!);
    }

    /// <summary>
    /// One frame is enough for the key to reach BackManager; the closing animation needs more time,
    /// which callers run themselves.
    /// </summary>
    private static void PressBack(GameHost game)
    {
        game.Host.PressKey(Key.Escape);
        game.Step();
    }

    [Fact]
    public void It_starts_dark_free_and_shrunk_then_opens_to_a_darkened_screen_on_top_of_back_navigation()
    {
        using var game = new GameHost();
        var dialog = Build(game, SmallPanelBehavior.CloseType.Disable, startActive: true);
        Assert.Equal(0f, dialog.Darkening.Color.A);
        Assert.Equal(Vector2.Zero, dialog.Box.LocalScale);
        // Switched off again so that Open has to activate the object itself.
        dialog.Behavior.GameObject.SetActive(false);

        dialog.Behavior.Open();
        game.Host.RunSeconds(0.4f);

        Assert.True(dialog.Behavior.GameObject.ActiveSelf);
        // The alpha ends at 0.8, not at the 1 that the image was given, so the darkness comes from
        // the behaviour.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.8f), dialog.Darkening.Color);
        Assert.Equal(Vector2.One, dialog.Box.LocalScale);
        Assert.Same(dialog.Behavior, BackManager.instance!.backObjects[^1]);
    }

    [Theory]
    [InlineData(SmallPanelBehavior.CloseType.Disable)]
    [InlineData(SmallPanelBehavior.CloseType.Destroy)]
    public void The_back_button_closes_it_by_its_close_type_and_the_next_press_reaches_the_panel_below(SmallPanelBehavior.CloseType closeType)
    {
        using var game = new GameHost();
        var below = new GameObject("Below").AddComponent<BackProbe>();
        BackManager.instance!.RegisterObject(below);
        var dialog = Build(game, closeType);
        dialog.Behavior.Open();
        game.Host.RunSeconds(0.4f);

        PressBack(game);
        // Gone from the list right after the press, before the animation ends, so a second press
        // cannot reach a dialog that is already closing.
        Assert.DoesNotContain(dialog.Behavior, BackManager.instance!.backObjects);
        game.Host.RunSeconds(0.3f);

        Assert.Equal(Vector2.Zero, dialog.Box.LocalScale);
        Assert.Equal(0f, dialog.Darkening.Color.A);
        // Holds for both close types: destroyed must be true for Destroy and false for Disable.
        Assert.Equal(closeType == SmallPanelBehavior.CloseType.Destroy, !EngineObject.IsAlive(dialog.Behavior.GameObject));
        if (closeType == SmallPanelBehavior.CloseType.Disable)
            Assert.False(dialog.Behavior.GameObject.ActiveSelf);
        // The probe must not have been called by the press that closed the dialog; it gets the
        // next one.
        Assert.Equal(0, below.Calls);

        PressBack(game);
        Assert.Equal(1, below.Calls);
    }

    [Fact]
    public void Reopening_puts_it_back_on_top_of_panels_registered_since()
    {
        using var game = new GameHost();
        var back = BackManager.instance!;
        var dialog = Build(game, SmallPanelBehavior.CloseType.Disable);
        dialog.Behavior.Open();
        var later = new GameObject("Later").AddComponent<BackProbe>();
        back.RegisterObject(later);

        // Opening a dialog that is already open must move its entry to the end, not add a second
        // one: [dialog, later] becomes [later, dialog].
        dialog.Behavior.Open();
        Assert.Equal(new IBackAction[] { later, dialog.Behavior }, back.backObjects);

        dialog.Behavior.Close();
        // Lets the close finish and disable the object, so the next Open starts from a closed
        // dialog.
        game.Host.RunSeconds(0.3f);
        var latest = new GameObject("Latest").AddComponent<BackProbe>();
        back.RegisterObject(latest);
        dialog.Behavior.Open();

        Assert.Equal(new IBackAction[] { later, latest, dialog.Behavior }, back.backObjects);
        PressBack(game);
        // Neither probe was called, so the press went to the reopened dialog alone.
        Assert.Equal((0, 0), (later.Calls, latest.Calls));
        Assert.DoesNotContain(dialog.Behavior, back.backObjects);
    }

    [Fact]
    public void A_dialog_reopened_while_it_closes_stays_open()
    {
        using var game = new GameHost();
        // Destroy is the harder case: if the interrupted close still ran to its end, the object
        // would be gone.
        var dialog = Build(game, SmallPanelBehavior.CloseType.Destroy);
        dialog.Behavior.Open();
        game.Host.RunSeconds(0.4f);

        dialog.Behavior.Close();
        // A third of the 0.3 s in which a close is over elsewhere in these tests, so the reopening
        // falls within the animation.
        game.Host.RunSeconds(0.1f);
        dialog.Behavior.Open();
        // Long enough for the abandoned close to have ended as well as for the new opening to
        // complete.
        game.Host.RunSeconds(0.5f);

        Assert.True(EngineObject.IsAlive(dialog.Behavior.GameObject));
        Assert.Equal(Vector2.One, dialog.Box.LocalScale);
        Assert.Equal(0.8f, dialog.Darkening.Color.A, 5);
    }
}
