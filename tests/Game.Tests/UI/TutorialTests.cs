/*
 * Spawns tutorial templates in a simulated game and checks them by advancing time and reading back
 * alpha, position, scale and texts. Each test makes its own GameHost, spawns a template, lets the
 * animations run for a set time and then asserts, so the waits depend on the animation lengths.
 * LanguageController is reached through a static instance, and the shared test collection keeps
 * these tests from running alongside others in it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Localization;
using Game.UI;
using static Game.Tests.UI.HudPanelsKit;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class TutorialTests
{
    public static TheoryData<int, string, string> Tutorials => new()
    {
        { 1, "English", "Tutorial_Aim" }, { 2, "Polish", "Tutorial_Ricochet" }, { 3, "English", "Tutorial_GoldenBullets" },
        { 4, "Polish", "Tutorial_Hostages" }, { 5, "English", "Tutorial_Grenade" },
    };

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void A_tutorial_rises_over_a_darkened_screen_in_the_players_language_and_is_gone_once_ok_is_pressed(int n, string language, string keys)
    {
        // The language is chosen with the host, before the template is spawned, because the texts
        // are compared without a step in between.
        using var game = new GameHost(language: language);
        var root = Spawn(game, "UI/Tutorials/Tutorial_" + n);
        var tutorial = root.GetComponent<TutorialController>()!;
        var strings = LanguageController.instance!;
        // Checked before time runs: fully transparent, with the panel PANEL_OFFSET below its
        // resting place at 0.
        Assert.Equal(0f, tutorial.backgroundImage!.Color.A);
        Assert.Equal(-TutorialController.PANEL_OFFSET, tutorial.tutorialPanel!.AnchoredPosition.Y);
        Assert.Equal(strings.GetStringWithNewLines(keys + "_Title"), TextAt(root, "Panel/Ribbon/Title"));
        Assert.Equal(strings.GetStringWithNewLines(keys + "_Text"), TextAt(root, "Panel/Text"));
        Assert.Equal(strings.GetString("Tutorial_Ok"), TextAt(root, "Panel/Ok/Label"));
        // The equalities above would also hold for two empty strings; this rules that out.
        Assert.NotEqual("", TextAt(root, "Panel/Text"));

        game.Host.RunSeconds(0.5f);
        Assert.Equal(TutorialController.BACKGROUND_ALPHA, tutorial.backgroundImage.Color.A, 4);
        Assert.Equal(0f, tutorial.tutorialPanel.AnchoredPosition.Y, 3);

        var ok = ButtonAt(root, "Panel/Ok");
        game.Host.Tap(ok.GameObject.RectTransform!.ScreenRect.Center);
        ok.Press();
        Assert.False(ok.Interactable);
        // The panel must outlive 0.2 s after the press and be gone by 0.4 s, which leaves room for
        // a closing animation.
        game.Host.RunSeconds(0.2f);
        Assert.True(EngineObject.IsAlive(root));
        game.Host.RunSeconds(0.2f);

        Assert.False(EngineObject.IsAlive(root));
    }

    [Fact]
    public void The_darkened_screen_keeps_every_press_from_the_level_while_the_tutorial_is_up()
    {
        using var game = new GameHost();
        Spawn(game, "UI/Tutorials/Tutorial_1");
        game.Host.RunSeconds(0.5f);

        game.Host.PointerDown(new Vector2(100f, 100f));
        game.Step();

        // The press did arrive, as the raw flag shows, but the flag for the level stays false.
        Assert.False(game.Engine.Input.PointerDown);
        Assert.True(game.Engine.Input.RawPointerDown);
    }

    [Fact]
    public void The_finger_acts_out_the_drag_and_the_popping_elements_appear_after_half_a_second()
    {
        using var game = new GameHost();
        var root = Spawn(game, "UI/Tutorials/Tutorial_4");
        var hostage = At(root, "Panel/Illustration/Hostage");
        // 0.45 s stops just short of the half-second delay; at 0.95 s the pop must have finished
        // at full size.
        game.Host.RunSeconds(0.45f);
        Assert.Equal(Vector2.Zero, hostage.Transform.LocalScale);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(Vector2.One, hostage.Transform.LocalScale);

        var aim = Spawn(game, "UI/Tutorials/Tutorial_1");
        var hand = At(aim, "Panel/Illustration/Hand").GetComponent<TutorialHandPointer>()!;
        var seen = new List<Vector2>();
        // Contains compares exactly, so the hand has to stand precisely on each end of the drag in
        // at least one sampled step.
        for (var i = 0; i < 150; i++)
        {
            game.Step();
            seen.Add(hand.GameObject.RectTransform!.AnchoredPosition);
        }
        Assert.Contains(hand.dragFrom, seen);
        Assert.Contains(hand.dragTo, seen);
    }
}
