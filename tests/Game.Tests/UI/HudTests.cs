/*
 * Checks the in-level HUD: the row of bullet icons with its overflow counter, where the row sits,
 * and the exit and restart buttons. SpawnHud creates the real HUD template and returns the
 * controller and bullet list the tests act on. The row tests fill the list through
 * InitializeBulletSprites, fire with UseBullet, and compare the icons with the numbers the list
 * reports.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.UI;
using static Game.Tests.UI.HudPanelsKit;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class HudTests
{
    /// <summary>
    /// The bullet list is taken from the controller, so the template's own wiring between the two
    /// is exercised too.
    /// </summary>
    private static (GameObject Hud, GameRoomUIController Controller, UI_BulletsList Bullets) SpawnHud(GameHost game)
    {
        var hud = Spawn(game, "UI/GameRoomUI");
        var controller = hud.GetComponent<GameRoomUIController>()!;
        return (hud, controller, controller.Bullets!);
    }

    [Theory]
    // golden bullets of the level, shots fired, then what the row must show
    [InlineData(0, 0, 3, 0, "")]
    [InlineData(2, 0, 5, 2, "")]
    [InlineData(2, 1, 4, 1, "")]
    [InlineData(2, 2, 3, 0, "")]
    [InlineData(5, 0, 8, 5, "")]
    [InlineData(7, 0, 8, 5, "+2")]
    [InlineData(7, 1, 8, 5, "+1")]
    [InlineData(7, 2, 8, 5, "")]
    [InlineData(7, 3, 7, 4, "")]
    [InlineData(16, 0, 8, 5, "+11")]
    [InlineData(16, 14, 5, 2, "")]
    [InlineData(2, 5, 0, 0, "")]
    public void The_row_and_its_counter_always_show_the_bullets_left_with_the_golden_ones_last(
        int golden, int shots, int icons, int goldenIcons, string counter)
    {
        using var game = new GameHost();
        var (_, _, bullets) = SpawnHud(game);
        var sprites = LightningSprites(game);

        // Every row has three normal bullets besides the golden ones. With 7 golden and 1 shot, 9
        // are left: 8 icons, of which 5 are golden, and "+1" for the rest.
        bullets.InitializeBulletSprites(golden + 3, golden, sprites);
        for (var i = 0; i < shots; i++)
            bullets.UseBullet();
        game.Step();

        var left = golden + 3 - shots;
        Assert.Equal(left, bullets.BulletsLeft);
        // Golden bullets are spent first, one per shot, and the count stops at zero: 2 golden and
        // 5 shots leave 0, not -3.
        Assert.Equal(Math.Max(0, golden - shots), bullets.GoldBulletsLeft);
        var shown = bullets.bulletsListTransform!.GameObject.GetComponentsInChildren<UI_Bullet>();
        Assert.Equal(icons, shown.Count);
        Assert.Equal(icons, bullets.bulletsList.Count);
        // Normal icons come first and golden ones after them, so the order of the sprites is
        // checked as well as their number.
        var expected = Enumerable.Repeat(sprites.normalBulletSprite, icons - goldenIcons)
            .Concat(Enumerable.Repeat(sprites.goldBulletSprite, goldenIcons));
        Assert.Equal(expected, shown.Select(b => b.bulletImage!.Sprite));
        Assert.Equal(counter, bullets.bulletsCount!.GetComponent<Text>()!.Content);
        // The counter's width follows its text: 0 when empty, 90 for one digit such as "+2", and
        // 140 for two such as "+11".
        Assert.Equal(counter.Length switch { 0 => 0f, 2 => 90f, _ => 140f }, bullets.bulletsCount.RectTransform!.SizeDelta.X);
        // icons plus the counter's number are the bullets left
        Assert.Equal(left, icons + (counter.Length == 0 ? 0 : int.Parse(counter[1..])));
        // The counter must remain the last child, so that it follows the icons in the row.
        Assert.Same(bullets.bulletsCount.Transform, bullets.bulletsListTransform.GetChild(bullets.bulletsListTransform.ChildCount - 1));
    }

    [Fact]
    public void A_refill_after_a_revive_rebuilds_the_full_row_and_a_shot_with_nothing_left_spends_nothing()
    {
        using var game = new GameHost();
        var (_, _, bullets) = SpawnHud(game);
        bullets.InitializeBulletSprites(10, 7, LightningSprites(game));
        // Eleven shots against ten bullets: the last one finds nothing left and must not take the
        // count below zero.
        for (var i = 0; i < 11; i++)
            bullets.UseBullet();
        game.Step();
        Assert.Equal(0, bullets.BulletsLeft);
        Assert.Empty(bullets.bulletsList);

        // The same list is initialised again without a new HUD, and must show 8 icons and "+2" as
        // on a first fill, with nothing left over from the spent row.
        bullets.InitializeBulletSprites(10, 7, LightningSprites(game));
        game.Step();

        Assert.Equal(10, bullets.BulletsLeft);
        Assert.Equal(8, bullets.bulletsListTransform!.GameObject.GetComponentsInChildren<UI_Bullet>().Count);
        Assert.Equal("+2", bullets.bulletsCount!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_row_keeps_to_the_top_of_the_screen_between_the_two_buttons_and_never_takes_the_pointer()
    {
        using var game = new GameHost();
        var (hud, controller, bullets) = SpawnHud(game);
        bullets.InitializeBulletSprites(10, 7, LightningSprites(game));
        game.Step();

        var row = bullets.GameObject.RectTransform!.ScreenRect;
        var exit = controller.ExitButton!.GameObject.RectTransform!.ScreenRect;
        var restart = controller.RestartButton!.GameObject.RectTransform!.ScreenRect;
        Assert.True(row.Left > exit.Right && row.Right < restart.Left, $"row {row} between {exit} and {restart}");
        // Screen Y grows upwards here, so the row's top edge has to lie within the upper 220 units
        // of a 1920-high screen.
        Assert.True(row.Top <= 1920f && row.Top > 1700f);
        // A graphic that is a raycast target could catch presses meant for the game below, so none
        // in the row may be one.
        Assert.All(bullets.GameObject.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));
        Assert.Equal(10, hud.GetComponent<Canvas>()!.SortOrder);
    }

    [Theory]
    [InlineData("Exit", 1, 0, 0)]
    [InlineData("Restart", 0, 1, 1)]
    public void Each_button_raises_its_event_once_however_often_it_is_pressed(string buttonName, int menuEvents, int restartEvents, int attemptsCounted)
    {
        using var game = new GameHost();
        var (hud, controller, _) = SpawnHud(game);
        using var menu = new Counter(GameActions.OnBackToMenu);
        using var restart = new Counter(GameActions.OnRestartLevel);
        var button = ButtonAt(hud, buttonName);

        button.Press();
        button.Press();
        // The direct call goes past the button, so the event staying at one shows that the
        // controller ignores repeats itself and does not depend on the disabled button.
        if (buttonName == "Exit")
            controller.OnBackToMainMenu();
        else
            controller.OnRestart();

        Assert.Equal(menuEvents, menu.Count);
        Assert.Equal(restartEvents, restart.Count);
        Assert.False(button.Interactable);
        // a restart from the HUD is a finished attempt
        Assert.Equal(attemptsCounted, UserPreferences.instance!.playerData.completedGamesNumber);
    }
}
