/*
 * Drives the wizard's aiming with a simulated pointer and checks when a shot is fired, and where
 * to. A press starts the aim and shows the line, moves turn it, and the release fires one bullet,
 * which OnPlayerShoot reports. Pointer calls take effect when the host steps, so each is followed
 * by at least one frame. PlayFixtures supplies the camera that turns world points into pixels, the
 * bullet template and the wizard.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class FiringTests
{
    [Fact]
    public void Press_drag_release_fires_exactly_one_bullet_from_the_shoot_point_towards_the_release_point()
    {
        using var game = new GameHost();
        PlayFixtures.Camera();
        PlayFixtures.RegisterBullet(game.Engine);
        var wizard = PlayFixtures.Wizard(game.Engine);
        var line = wizard.GetComponentInChildren<LineRenderer>()!;
        var shots = new List<GameObject>();
        GameActions.OnPlayerShoot.Register(shots.Add);
        game.Step();

        var release = new Vector2(4f, 3f);
        game.Host.PointerDownWorld(new Vector2(3f, -2f));
        game.Step();
        Assert.True(line.Enabled);
        // The aim is moved twice before the release, so the checks below can tell the last pointer
        // position from the point of the press at (3, -2).
        game.Host.PointerMoveWorld(new Vector2(4f, 0f));
        game.Step(3);
        game.Host.PointerMoveWorld(release);
        game.Step();
        Assert.Empty(shots);

        game.Host.PointerUp();
        game.Step();

        var shot = Assert.Single(shots);
        Assert.False(line.Enabled);
        var bullet = shot.GetComponent<BulletBehaviour>()!;
        var arm = wizard.armTransform!.Position;
        // the pointer went through screen pixels, so the release point is only pixel-exact
        var expectedDirection = Vector2.Normalize(release - arm);
        var velocity = bullet.physicalBody!.Velocity;
        Assert.Equal(BulletBehaviour.bulletSpeed, velocity.Length(), 3);
        // A dot product above 0.9999 allows less than one degree between the two directions.
        Assert.True(Vector2.Dot(Vector2.Normalize(velocity), expectedDirection) > 0.9999f);
        // the arm points at the release point and the bullet starts at its wand tip (it is made
        // after this frame's physics, so it has not moved yet)
        var tip = arm + expectedDirection * 1.12f;
        Assert.True(Vector2.Distance(tip, shot.Transform.Position) < 0.02f);

        // Ten more frames with the pointer up show that one release does not go on firing.
        game.Step(10);
        Assert.Single(shots);
        Assert.Equal(1, BulletBehaviour.BULLETS_EXISTS);
    }

    /// <summary>
    /// The two ways input can be off during one press: before it begins, or in the middle of the
    /// aim. In both, input is on again by the time the pointer is released, so the release alone
    /// must not be enough to fire.
    /// </summary>
    public enum Script
    {
        PressWhileDisabledThenEnableThenRelease,
        DisableDuringTheAimThenRelease,
    }

    [Theory]
    [InlineData(Script.PressWhileDisabledThenEnableThenRelease)]
    [InlineData(Script.DisableDuringTheAimThenRelease)]
    public void Nothing_is_fired_when_input_was_off_during_the_press(Script script)
    {
        using var game = new GameHost();
        PlayFixtures.Camera();
        PlayFixtures.RegisterBullet(game.Engine);
        var wizard = PlayFixtures.Wizard(game.Engine);
        var line = wizard.GetComponentInChildren<LineRenderer>()!;
        var shots = 0;
        GameActions.OnPlayerShoot.Register(_ => shots++);
        game.Step();

        if (script == Script.PressWhileDisabledThenEnableThenRelease)
        {
            GameActions.OnInputEnableChanged.Rise(false);
            game.Host.PointerDownWorld(new Vector2(3f, 3f));
            game.Step();
            // Input comes back while the pointer is still held; that must not start an aim halfway
            // through a press.
            GameActions.OnInputEnableChanged.Rise(true);
            game.Step(2);
        }
        else
        {
            game.Host.PointerDownWorld(new Vector2(3f, 3f));
            game.Step(2);
            GameActions.OnInputEnableChanged.Rise(false);
            // Checked before the next frame: the event itself cancels the aim and hides the line.
            Assert.False(line.Enabled);
            game.Step();
            GameActions.OnInputEnableChanged.Rise(true);
        }
        game.Host.PointerUp();
        game.Step(3);

        Assert.Equal(0, shots);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.False(line.Enabled);

        // the next full aim fires as usual
        game.Host.PointerDownWorld(new Vector2(3f, 3f));
        game.Step();
        game.Host.PointerUp();
        game.Step();
        // Exactly one shot also shows that the cancelled aim was dropped and not saved up for this
        // release.
        Assert.Equal(1, shots);
    }
}
