/*
 * Tests how a menu panel slides sideways out of view and back, and when it reports being opened or
 * closed. Build makes a canvas with one panel, counts its open and close events and hands back the
 * content whose position the tests follow. The tests run a slide part way and then to its end,
 * because closing belongs to the end of a slide out and can still be called off before that.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class MenuPanelAnimationTests
{
    private const float Width = 900f;

    private sealed class Counts
    {
        public int Opened;
        public int Closed;
    }

    /// <summary>
    /// The settings are filled in before Finish completes the tree. The content starts at y = 30
    /// rather than 0, so a slide that disturbed the height would show.
    /// </summary>
    private static (MenuPanelAnimation Menu, RectTransform Content, Counts Counts) Build(GameHost game, bool fromLeft, bool destroyAfterClose)
    {
        var ctx = game.Engine;
        var root = UiFixture.Rect(ctx, "Canvas");
        root.AddComponent<Canvas>();
        var panel = UiFixture.Rect(ctx, "Menu", root, Width, 1600f);
        var content = UiFixture.Rect(ctx, "Content", panel, Width, 1600f);
        content.RectTransform!.AnchoredPosition = new Vector2(0f, 30f);
        var menu = panel.AddComponent<MenuPanelAnimation>();
        menu.scalableContent = content.RectTransform;
        menu.slidesInFromLeft = fromLeft;
        menu.destroyAfterClose = destroyAfterClose;
        UiFixture.Finish(ctx, root);
        var counts = new Counts();
        menu.onOpen.AddListener(() => counts.Opened++);
        menu.onClose.AddListener(() => counts.Closed++);
        game.Step();
        return (menu, content.RectTransform, counts);
    }

    /// <summary>
    /// A panel from the right leaves to x = 900, one from the left to x = -900.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    public void A_slide_out_leaves_by_its_own_width_on_its_side_then_closes_and_a_slide_in_comes_back(bool fromLeft, bool destroyAfterClose, float side)
    {
        using var game = new GameHost();
        var (menu, content, counts) = Build(game, fromLeft, destroyAfterClose);
        Assert.Equal(side, menu.slideDirection);

        menu.SlideOut();
        game.Host.RunSeconds(0.5f);
        Assert.Equal(0, counts.Closed);
        game.Host.RunSeconds(0.7f);

        Assert.Equal(new Vector2(side * Width, 30f), content.AnchoredPosition);
        Assert.Equal(1, counts.Closed);
        Assert.Equal(!destroyAfterClose, EngineObject.IsAlive(menu.GameObject));
        if (destroyAfterClose)
            return;

        menu.SlideIn();
        // Checked without a step in between: opening is reported as the slide in starts, closing
        // only once a slide out has ended.
        Assert.Equal(1, counts.Opened);
        game.Host.RunSeconds(1.2f);
        Assert.Equal(new Vector2(0f, 30f), content.AnchoredPosition);
        Assert.Equal(1, counts.Closed);
    }

    [Fact]
    public void A_panel_called_back_in_while_leaving_does_not_close()
    {
        using var game = new GameHost();
        var (menu, content, counts) = Build(game, fromLeft: false, destroyAfterClose: true);

        menu.SlideOut();
        game.Host.RunSeconds(0.4f);
        Assert.True(content.AnchoredPosition.X > 0f);
        menu.SlideIn();
        // 1.5 s is longer than a full slide, so a close left over from the slide out would have
        // fired and destroyed the panel.
        game.Host.RunSeconds(1.5f);

        Assert.Equal(0, counts.Closed);
        Assert.True(EngineObject.IsAlive(menu.GameObject));
        Assert.Equal(0f, content.AnchoredPosition.X);
    }
}
