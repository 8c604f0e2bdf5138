/*
 * Checks how the back key is routed. Panels register with BackManager in the order they open, and
 * a press goes to the newest one still alive, dropping destroyed entries found above it. The
 * probes count their calls, which shows who was reached.
 */
using Engine;
using Engine.Input;
using Game.Core;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class BackManagerTests
{
    private static BackProbe Probe(string name) => new GameObject(name).AddComponent<BackProbe>();

    /// <summary>
    /// The key only takes effect in the frame that is stepped after it.
    /// </summary>
    private static void PressBack(GameHost game)
    {
        game.Host.PressKey(Key.Escape);
        game.Step();
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_one_unregister_removes_it()
    {
        using var game = new GameHost();
        var back = BackManager.instance!;
        var panel = Probe("Panel");

        Assert.True(back.RegisterObject(panel));
        // A repeated registration is refused with false, so a single unregister is enough to
        // remove the panel.
        Assert.False(back.RegisterObject(panel));
        Assert.Single(back.backObjects);
        Assert.True(back.UnregisterObject(panel));
        Assert.False(back.UnregisterObject(panel));
        Assert.Empty(back.backObjects);
    }

    [Fact]
    public void The_escape_key_reaches_only_the_newest_live_panel_and_drops_destroyed_ones_above_it()
    {
        using var game = new GameHost();
        var back = BackManager.instance!;
        var bottom = Probe("Bottom");
        var middle = Probe("Middle");
        var top = Probe("Top");
        back.RegisterObject(bottom);
        back.RegisterObject(middle);
        back.RegisterObject(top);
        GameObject.Destroy(top.GameObject);
        // Lets the destruction take effect before the key is pressed.
        game.Step();

        PressBack(game);

        Assert.Equal((0, 1, 0), (bottom.Calls, middle.Calls, top.Calls));
        // The middle panel did not unregister in its action, so it stays listed and receives the
        // next press too.
        Assert.Equal(new IBackAction[] { bottom, middle }, back.backObjects);

        PressBack(game);
        Assert.Equal((0, 2), (bottom.Calls, middle.Calls));
    }

    [Fact]
    public void A_press_with_only_destroyed_panels_listed_does_nothing_but_empty_the_list()
    {
        using var game = new GameHost();
        var back = BackManager.instance!;
        var gone = Probe("Gone");
        back.RegisterObject(gone);
        GameObject.Destroy(gone.GameObject);
        game.Step();

        back.InvokeBackAction();
        // The second call meets a list that is already empty and must be harmless.
        back.InvokeBackAction();

        Assert.Equal(0, gone.Calls);
        Assert.Empty(back.backObjects);
    }

    [Fact]
    public void A_panel_that_unregisters_in_its_back_action_hands_the_next_press_to_the_one_below()
    {
        using var game = new GameHost();
        var back = BackManager.instance!;
        var below = Probe("Below");
        var top = Probe("Top");
        // The first press reaches this probe, which then leaves the list; the second reaches the
        // one below, which stays.
        top.UnregisterOnBack = true;
        back.RegisterObject(below);
        back.RegisterObject(top);

        PressBack(game);
        PressBack(game);

        Assert.Equal((1, 1), (below.Calls, top.Calls));
        Assert.Equal(new IBackAction[] { below }, back.backObjects);
    }

    [Fact]
    public void Holding_escape_acts_once()
    {
        using var game = new GameHost();
        var panel = Probe("Panel");
        BackManager.instance!.RegisterObject(panel);

        game.Host.KeyDown(Key.Escape);
        // The key stays down for five frames without a release, and only the initial press counts.
        game.Step(5);

        Assert.Equal(1, panel.Calls);
    }
}
