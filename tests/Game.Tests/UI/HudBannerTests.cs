/*
 * Checks the banner that introduces a level: its text and picture, its timed animation, and that
 * it leaves the pointer alone. Each test spawns the real template through HudPanelsKit, then
 * either initialises the banner and drives its sequence or lets it play by itself. Input changes
 * are observed through a static channel, so listeners are unregistered at the end.
 */
using Engine;
using Engine.Sequences;
using Engine.UI;
using Game.Core;
using Game.UI;
using static Game.Tests.UI.HudPanelsKit;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class HudBannerTests
{
    [Theory]
    [InlineData("English", "LEVEL: 3")]
    [InlineData("Polish", "POZIOM: 3")]
    public void The_banner_names_the_levels_number_within_its_world(string language, string expected)
    {
        using var game = new GameHost(language: language);
        // The three ids differ, so showing the absolute id (15) or the world id (2) in place of 3
        // would fail.
        ChooseLevel(absoluteId: 15, worldId: 2, levelId: 3);
        var banner = Spawn(game, "UI/LevelInfoPanel").GetComponent<LevelInfoPanel>()!;
        var sprite = LightningSprites(game).levelInfoSprite;

        banner.Initialize(sprite);

        Assert.Equal(expected, banner.levelNumberText!.Content);
        Assert.Same(sprite, banner.ammoInfoImage!.Sprite);
        Assert.True(banner.initilized);
    }

    [Fact]
    public void The_banner_slides_in_unfolds_holds_enables_input_once_while_leaving_and_is_gone_at_the_end()
    {
        using var game = new GameHost();
        ChooseLevel(1, 1, 1);
        var root = Spawn(game, "UI/LevelInfoPanel");
        var banner = root.GetComponent<LevelInfoPanel>()!;
        banner.Initialize(LightningSprites(game).levelInfoSprite);
        var inputs = new List<bool>();
        // Kept in a variable so that the same delegate can be handed to Unregister later.
        Action<bool> listener = inputs.Add;
        GameActions.OnInputEnableChanged.Register(listener);
        var fullHeight = banner.bannerEndHeight;

        Assert.Equal(banner.startHeight, banner.topPanelTransform!.AnchoredPosition.Y);
        Assert.Equal(0f, banner.bannerTransform!.SizeDelta.Y);
        Assert.True(fullHeight > 0f);

        // The sequence is hosted on a separate object, because the banner's own root is destroyed
        // before the sequence has been fully observed.
        var runner = new GameObject("Runner").AddComponent<SequenceRunner>();
        runner.StartSequence(banner.AnimationSequence());
        game.Host.RunSeconds(0.6f);
        Assert.Equal(banner.endHeight, banner.topPanelTransform.AnchoredPosition.Y, 3);
        Assert.Equal(fullHeight, banner.bannerTransform.SizeDelta.Y, 3);
        Assert.Empty(inputs);

        // Checkpoints fall at 0.6 s (fully open, input untouched), 1.0 s (input enabled, banner
        // still alive) and 1.6 s (banner gone, no second enable).
        game.Host.RunSeconds(0.4f);
        Assert.Equal([true], inputs);
        Assert.True(EngineObject.IsAlive(root));

        game.Host.RunSeconds(0.6f);
        Assert.Equal([true], inputs);
        Assert.False(EngineObject.IsAlive(root));
        GameActions.OnInputEnableChanged.Unregister(listener);
    }

    [Fact]
    public void A_banner_nobody_initialised_plays_by_itself_and_never_blocks_the_pointer()
    {
        using var game = new GameHost();
        var root = Spawn(game, "UI/LevelInfoPanel");
        var inputs = 0;
        Action<bool> listener = _ => inputs++;
        GameActions.OnInputEnableChanged.Register(listener);

        game.Host.RunSeconds(0.5f);
        // a press on the card itself still reaches aiming
        game.Host.PointerDown(new System.Numerics.Vector2(540f, 1920f - 560f));
        game.Step();
        Assert.True(game.Engine.Input.PointerDown);
        game.Host.PointerUp();
        // With the earlier half second this gives about three seconds in all, enough for the
        // banner to play out and enable input once.
        game.Host.RunSeconds(2.5f);

        Assert.False(EngineObject.IsAlive(root));
        Assert.Equal(1, inputs);
        GameActions.OnInputEnableChanged.Unregister(listener);
    }

    /// <summary>
    /// Adds nothing to Component; it exists so a test has a concrete component on which to start a
    /// sequence.
    /// </summary>
    private sealed class SequenceRunner : Component
    {
    }
}
