/*
 * Works levers, buttons, bullet triggers, blockades and appearing blocks, partly by calling their
 * methods and partly by sending bolts and boxes at them. A test places a template through Switch,
 * changes fields in its callback, hooks counters or lists to the switch's events, and then
 * advances the host. Durations are compared with the game clock as ranges, because that clock
 * moves on in frames and rarely lands on the exact time. The shared xUnit collection matters here
 * too, since a static callback such as GameActions.OnButtonPushed is replaced during a test.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Core;
using Game.Props;
using Game.Tests.Enemies;

namespace Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class SwitchTests
{
    /// <summary>
    /// With no callback the switch keeps the values its template gives it.
    /// </summary>
    private static T Switch<T>(GameHost game, string template, Action<T>? setUp = null) where T : Component =>
        PropScene.PlaceSetUp(game, template, setUp);

    [Fact]
    public void A_lever_is_locked_while_it_turns_and_the_next_touch_after_turns_it_off()
    {
        using var game = new GameHost();
        var sounds = new SoundWatch(game);
        var lever = Switch<Lever>(game, "Props/Lever", l => l.toggleTime = 0.5f);
        var log = new List<string>();
        lever.OnPressed.AddListener(() => log.Add("on"));
        lever.OnUnpressed.AddListener(() => log.Add("off"));

        // The turn takes 0.5 s. This touch starts it, the one at 0.2 s falls inside it and is
        // ignored, and the one at 0.6 s comes after it and is accepted.
        lever.ToggleLever();
        Assert.Contains(Lever.OnSound, sounds.Requested());
        game.Host.RunSeconds(0.2f);
        lever.ToggleLever();
        game.Host.RunSeconds(0.4f);
        lever.ToggleLever();

        // Had the middle touch counted, the log would hold three entries. Nothing is stepped after
        // the last touch, so the events and isPressed change with the touch itself, not when the
        // handle arrives.
        Assert.Equal(["on", "off"], log);
        Assert.False(lever.isPressed);
        Assert.Contains(Lever.OffSound, sounds.Requested());
    }

    [Fact]
    public void A_lever_turns_through_the_angles_the_long_way_when_told_so()
    {
        using var game = new GameHost();
        var lever = Switch<Lever>(game, "Props/Lever", l =>
        {
            // X is the resting angle and Y the pressed one, in degrees.
            l.handleRotationMinMax = new Vector2(0f, -270f);
            l.toggleTime = 1f;
        });
        var handle = lever.handleTransform!;

        lever.ToggleLever();
        game.Host.RunSeconds(0.5f);
        // The handle moves 270 degrees in a second, so the 8 degrees of slack below allow for
        // about 0.03 s of frame timing.
        var halfway = handle.LocalRotation;
        game.Host.RunSeconds(0.6f);

        // linear in degrees: half of −270, not the short way round through +45
        Assert.InRange(Mathf.DeltaAngle(-135f, halfway), -8f, 8f);
        // The angle is kept as −270 and not wrapped round to 90, which a plain comparison would
        // tell apart.
        Assert.Equal(-270f, handle.LocalRotation, 3);
        Assert.True(lever.canBePressed);
    }

    /// <summary>
    /// Zero would make a speed worked out by division infinite, and a negative time would turn the
    /// handle backwards; both have to end at the pressed angle within two steps.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_lever_with_no_turning_time_turns_in_a_frame(float toggleTime)
    {
        using var game = new GameHost();
        var lever = Switch<Lever>(game, "Props/Lever", l => l.toggleTime = toggleTime);

        lever.ToggleLever();
        game.Step(2);

        Assert.True(lever.canBePressed);
        Assert.Equal(lever.handleRotationMinMax.Y, lever.handleTransform!.LocalRotation, 3);
        Assert.False(float.IsInfinity(lever.toggleSpeed));
    }

    [Fact]
    public void A_lever_or_timed_button_deactivated_mid_way_comes_back_ready()
    {
        using var game = new GameHost();
        var lever = Switch<Lever>(game, "Props/Lever", l => l.toggleTime = 1f);
        var button = Switch<TimedButton>(game, "Props/TimedButton");
        // Taken before the press, as the place the button has to return to.
        var pushStart = button.pushTransform!.LocalPosition;
        lever.ToggleLever();
        button.PressButton();
        // At 0.3 s the lever is less than a third of the way through its one-second turn, so the
        // deactivation interrupts it.
        game.Host.RunSeconds(0.3f);

        lever.GameObject.SetActive(false);
        button.GameObject.SetActive(false);
        game.Step();
        lever.GameObject.SetActive(true);
        button.GameObject.SetActive(true);
        game.Host.RunSeconds(4f);

        // The two recover differently: the lever ends at its pressed angle, while the button ends
        // released and back where it started.
        Assert.True(lever.canBePressed);
        Assert.Equal(lever.handleRotationMinMax.Y, lever.handleTransform!.LocalRotation, 3);
        Assert.False(button.isPressed);
        Assert.Equal(pushStart, button.pushTransform.LocalPosition);
    }

    [Fact]
    public void A_blockade_dropped_again_while_down_waits_its_full_time_from_the_second_drop()
    {
        using var game = new GameHost();
        var blockade = Switch<RemovableBlockade>(game, "Props/Blockade", b => b.timeToAppearAgain = 1f);
        blockade.HideBlockade();
        game.Host.RunSeconds(0.6f);
        // This drop comes 0.6 s into a 1 s wait. If the first wait still counted, the blockade
        // would rise 0.4 s from here, below the 0.95 s lower bound.
        blockade.HideBlockade();
        var second = game.Engine.Time.GameTime;

        game.Host.RunUntil(() => !blockade.IsDown, maxFrames: 200);

        Assert.InRange(game.Engine.Time.GameTime - second, 0.95, 1.1);
    }

    [Fact]
    public void A_bolt_shot_at_a_lever_flips_it_and_runs_its_list()
    {
        using var game = new GameHost();
        var lever = Switch<Lever>(game, "Props/Lever");
        lever.Transform.Position = new Vector2(3f, 0f);
        var pressed = 0;
        lever.OnPressed.AddListener(() => pressed++);
        // Steps once after the move, so the lever is in its new place before the bolt is fired.
        game.Step();

        PropScene.Bolt(game, new Vector2(0f, 0.5f), Vector2.UnitX);
        game.Host.RunSeconds(0.4f);

        Assert.Equal(1, pressed);
        Assert.True(lever.isPressed);
    }

    [Fact]
    public void A_push_button_touched_twice_acts_sounds_and_tells_once()
    {
        using var game = new GameHost();
        var sounds = new SoundWatch(game);
        var button = Switch<ButtonBehaviour>(game, "Props/PushButton");
        button.Transform.Position = new Vector2(3f, 0f);
        var actions = 0;
        var pushed = 0;
        button.linkedAction.AddListener(() => actions++);
        // Plain assignment, so any handler set earlier is replaced.
        GameActions.OnButtonPushed = () => pushed++;
        game.Step();

        PropScene.Bolt(game, new Vector2(0f, 0.2f), Vector2.UnitX);
        game.Host.RunSeconds(0.3f);
        // The bolt made the first press; this second one goes straight to the method, so it is not
        // the disabled collider that stops it.
        button.PressButton();
        game.Step();

        Assert.Equal(1, actions);
        Assert.Equal(1, pushed);
        // This overload of Single demands exactly one entry equal to the press sound and allows
        // other sounds in the list.
        Assert.Single(sounds.Requested(), ButtonBehaviour.PressSound);
        // The button sinks from 0 to −0.12, and both sides carry the same 3: −0.12 + 3 = 2.88. A
        // second press that sank it again would give 2.76.
        Assert.Equal(3f - 0.12f, button.Transform.Position.Y + 3f, 3);
        Assert.False(button.collider!.Enabled);
    }

    [Fact]
    public void A_breakable_button_struck_by_two_bodies_in_one_step_fires_once()
    {
        using var game = new GameHost();
        var button = Switch<DestructableButton>(game, "Props/BreakableButton");
        var fired = 0;
        button.OnPressed.AddListener(() => fired++);
        game.Step();

        // both land inside its area in the same step
        PropScene.Box(new Vector2(-0.2f, 0.2f), Vector2.Zero, size: 0.1f);
        // The boxes are 0.1 wide with centres 0.4 apart, leaving a gap of 0.3, so they strike the
        // button and not each other.
        PropScene.Box(new Vector2(0.2f, 0.2f), Vector2.Zero, size: 0.1f);
        game.Step(3);

        Assert.Equal(1, fired);
        // Once fired, the button is hidden and no longer collides, so later bodies cannot set it
        // off.
        Assert.False(button.pushObject!.ActiveSelf);
        Assert.False(button.collider!.Enabled);
    }

    [Fact]
    public void A_timed_button_springs_back_after_its_time_and_ignores_touches_meanwhile()
    {
        using var game = new GameHost();
        var button = Switch<TimedButton>(game, "Props/TimedButton", b =>
        {
            b.timeToUnpress = 2f;
            b.unpressAnimationTime = 0.5f;
        });
        var pushStart = button.pushTransform!.LocalPosition;
        // Stores the game time with each event, so that both order and timing can be checked.
        var events = new List<(string what, double at)>();
        button.OnPressed.AddListener(() => events.Add(("pressed", game.Engine.Time.GameTime)));
        button.OnUnpressed.AddListener(() => events.Add(("unpressed", game.Engine.Time.GameTime)));
        var start = game.Engine.Time.GameTime;

        button.PressButton();
        game.Host.RunSeconds(1f);
        var midway = button.arrowTransform!.LocalRotation;
        // A touch halfway through the wait: if it restarted the timer, the unpressed event would
        // come at about 3 s instead of 2 s.
        button.PressButton();
        game.Host.RunUntil(() => !button.isPressed, maxFrames: 400);
        var readyAt = game.Engine.Time.GameTime - start;

        Assert.Equal(["pressed", "unpressed"], events.Select(e => e.what));
        Assert.InRange(events[1].at - start, 1.95, 2.1);
        // OnUnpressed fires at 2 s, when the spring back begins, but isPressed holds until the 0.5
        // s animation is over, giving 2.5 s.
        Assert.InRange(readyAt, 2.45, 2.6);
        // half the time is half the sweep of −360: linear in degrees, not the short way round
        Assert.InRange(midway, -190f, -170f);
        Assert.Equal(pushStart, button.pushTransform.LocalPosition);
        // The arrow sweeps to −360 and is then put back to 0, ready for the next press.
        Assert.Equal(0f, button.arrowTransform.LocalRotation, 3);

        // The third event shows that the button works again, and it arrives inside the call, with
        // no step.
        button.PressButton();
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void A_timed_button_with_no_times_springs_back_without_dividing_by_zero()
    {
        using var game = new GameHost();
        var button = Switch<TimedButton>(game, "Props/TimedButton", b =>
        {
            // A zero wait could turn the arrow's progress into 0 / 0, which is NaN and would stay
            // in its angle; the negative animation time must likewise finish within the four
            // steps.
            b.timeToUnpress = 0f;
            b.unpressAnimationTime = -2f;
        });

        button.PressButton();
        game.Step(4);

        Assert.False(button.isPressed);
        Assert.False(float.IsNaN(button.arrowTransform!.LocalRotation));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_bullet_trigger_runs_for_the_first_bullet_only_or_for_every_bullet(bool oneTimeUse, int expected)
    {
        using var game = new GameHost();
        var trigger = Switch<BulletTrigger>(game, "Props/BulletTrigger", t => t.oneTimeUse = oneTimeUse);
        trigger.Transform.Position = new Vector2(3f, 0f);
        var seen = new List<GameObject>();
        trigger.onTriggerActive.AddListener(b => seen.Add(b));
        game.Step();

        var bolts = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            // The bolts fly at heights −0.3, 0 and 0.3, with 0.3 s between shots, so they arrive
            // one by one and in a known order.
            bolts.Add(PropScene.Bolt(game, new Vector2(0f, 0.3f * (i - 1)), Vector2.UnitX).GameObject);
            game.Host.RunSeconds(0.3f);
        }

        Assert.Equal(expected, seen.Count);
        // The listener is handed the bullet's own object: the first alone for a one-time trigger,
        // otherwise all three in firing order.
        Assert.Equal(bolts.Take(expected), seen);
        // A one-time trigger is destroyed by its first bullet; a reusable one lives on.
        Assert.Equal(!oneTimeUse, EngineObject.IsAlive(trigger));
    }

    [Fact]
    public void A_bullet_trigger_ignores_bodies_that_are_not_bullets()
    {
        using var game = new GameHost();
        var trigger = Switch<BulletTrigger>(game, "Props/BulletTrigger");
        var fired = 0;
        trigger.onTriggerActive.AddListener(_ => fired++);
        game.Step();

        // At 8 units a second for 0.6 s the boxes travel 4.8 units, from −2 to about 2.8. One is
        // on the Grenade layer and the other on the helper's default, so neither layer may count
        // as a bullet.
        PropScene.Box(new Vector2(-2f, 0f), new Vector2(8f, 0f), size: 0.3f, layer: "Grenade");
        PropScene.Box(new Vector2(-2f, 0.3f), new Vector2(8f, 0f), size: 0.3f);
        game.Host.RunSeconds(0.6f);

        Assert.Equal(0, fired);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blockade_drops_for_a_bullet_and_stands_again_after_its_time_only_when_allowed(bool canAppearAgain)
    {
        using var game = new GameHost();
        var blockade = Switch<RemovableBlockade>(game, "Props/Blockade", b =>
        {
            b.canAppearAgain = canAppearAgain;
            b.timeToAppearAgain = 3f;
        });
        blockade.Transform.Position = new Vector2(3f, -0.5f);
        game.Step();

        PropScene.Bolt(game, new Vector2(0f, 0f), Vector2.UnitX);
        game.Host.RunUntil(() => blockade.IsDown, maxFrames: 30);
        var droppedAt = game.Engine.Time.GameTime;
        // The visual is already fully down in the frame IsDown turns true.
        Assert.Equal(RemovableBlockade.DownPosition, blockade.visualBlockadeTransform!.LocalPosition);
        // For a blockade that may not return, this wait uses up its whole frame limit, which has
        // to cover more than the 3 s of the other case.
        game.Host.RunUntil(() => !blockade.IsDown, maxFrames: 300);

        if (canAppearAgain)
        {
            Assert.InRange(game.Engine.Time.GameTime - droppedAt, 2.95, 3.1);
            Assert.Equal(blockade.startPosition, blockade.visualBlockadeTransform.LocalPosition);
        }
        else
            Assert.True(blockade.IsDown);
    }

    [Fact]
    public void Toggling_an_appearing_block_twice_brings_back_its_start_look_and_collider()
    {
        using var game = new GameHost();
        var block = Switch<AppearingPhysicalObject>(game, "Props/AppearingBlock");
        game.Step();
        var collider = block.collider!;
        var renderer = block.spriteController!;
        Assert.True(collider.Enabled);
        var startFill = renderer.FillTexture;

        // The collider and the fill are checked without a step, so both have to change inside the
        // call.
        block.ToggleAppear();
        Assert.False(collider.Enabled);
        Assert.NotEqual(startFill, renderer.FillTexture);
        block.ToggleAppear();

        Assert.True(collider.Enabled);
        Assert.Equal(startFill, renderer.FillTexture);
        block.SetAppear(false);
        Assert.False(block.appeared);
    }

    [Fact]
    public void A_spawning_block_becomes_solid_and_a_despawning_one_stops_colliding()
    {
        using var game = new GameHost();
        var spawning = Switch<SpawningBlockBehaviour>(game, "Props/SpawningBlock");
        spawning.Transform.Position = new Vector2(3f, 0f);
        var despawning = Switch<DespawningBlockBehaviour>(game, "Props/DespawningBlock");
        despawning.Transform.Position = new Vector2(-3f, 0f);
        game.Step();
        // First pair, before either block is switched: the right bolt flies through the unspawned
        // block at 3, while the left one bounces off the solid block at −3 and comes back with
        // positive X speed.
        var right = PropScene.Bolt(game, Vector2.Zero, Vector2.UnitX);
        // Fired 0.2 higher, so the two bolts do not start on top of each other.
        var left = PropScene.Bolt(game, new Vector2(0f, 0.2f), -Vector2.UnitX);
        game.Host.RunSeconds(0.3f);
        Assert.True(right.Transform.Position.X > 4f);
        Assert.True(left.physicalBody!.Velocity.X > 0f);

        spawning.spawnBlock();
        despawning.DespawnObject();
        // Lets the collider changes take hold before the second pair is fired.
        game.Step();
        var right2 = PropScene.Bolt(game, Vector2.Zero, Vector2.UnitX);
        var left2 = PropScene.Bolt(game, new Vector2(0f, 0.2f), -Vector2.UnitX);
        game.Host.RunSeconds(0.3f);

        // The results are now swapped: the right bolt bounces back and the left one passes beyond
        // −4.
        Assert.True(right2.physicalBody!.Velocity.X < 0f);
        Assert.True(left2.Transform.Position.X < -4f);
    }
}
