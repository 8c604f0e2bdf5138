/*
 * Drives the aim with keys, wheel, pointer and gamepad, and compares the input controller's angle
 * with the direction the bullet really takes. Each test builds a Rig, a bare wizard scene on a
 * headless host, then repeats one pattern: queue input, step a frame so that it is read, and check
 * the angle or the list of shots. Angles are in degrees, with 0 to the right, 90 up and -90 down.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class PreciseAimTests
{
    /// <summary>
    /// Atan2 keeps the quadrant, so the result runs from -180 to 180: (0, -1) gives -90 and (-1, 0)
    /// gives 180.
    /// </summary>
    private static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    private sealed class Rig : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly CharacterController Wizard;
        public readonly InputController Input;
        public readonly List<GameObject> Shots = [];

        /// <summary>
        /// The order matters: the bullet template must be registered before Wizard requires it, and
        /// Wizard creates the InputController that is then looked up. The closing step gives the
        /// new objects a frame before a test sends input.
        /// </summary>
        public Rig()
        {
            PlayFixtures.Camera();
            PlayFixtures.RegisterBullet(Game.Engine);
            Wizard = PlayFixtures.Wizard(Game.Engine);
            Input = Game.Engine.FindFirst<InputController>()!;
            GameActions.OnPlayerShoot.Register(Shots.Add);
            Game.Step();
        }

        public HeadlessHost Host => Game.Host;

        /// <summary>
        /// Taken from the velocity, so it shows where the bullet flies and not how it is drawn. The
        /// rig has no walls that could turn it.
        /// </summary>
        public float ShotAngle(int i) => AngleOf(Shots[i].GetComponent<BulletBehaviour>()!.physicalBody!.Velocity);

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    // the arm rests pointing down (-90 degrees); right and left move the tip sideways from there
    [InlineData(Key.Right, false, 1, -89.5f)]
    [InlineData(Key.Left, false, 3, -91.5f)]
    [InlineData(Key.Right, true, 2, -89.8f)]
    public void Each_arrow_press_turns_the_aim_one_fine_step_and_space_fires_along_it(Key arrow, bool shift, int presses, float expected)
    {
        using var rig = new Rig();
        if (shift)
            rig.Host.KeyDown(Key.LeftShift);
        // A press turns the aim 0.5 degrees, or 0.1 with Shift held: three lefts give -90 - 1.5 =
        // -91.5, and two shifted rights give -90 + 0.2 = -89.8.
        for (var i = 0; i < presses; i++)
        {
            rig.Host.PressKey(arrow);
            rig.Host.Step();
        }
        // The aim stays up after the arrow is released, and nothing is fired until Space.
        Assert.True(rig.Input.isPressed);
        Assert.Equal(expected, rig.Input.AimAngle, 3);
        Assert.Empty(rig.Shots);

        rig.Host.PressKey(Key.Space);
        rig.Host.Step();

        Assert.Single(rig.Shots);
        Assert.Equal(expected, rig.ShotAngle(0), 2);
        Assert.False(rig.Input.isPressed);
    }

    [Fact]
    public void The_wheel_and_enter_aim_and_fire_too_and_a_held_arrow_repeats_after_a_delay()
    {
        using var rig = new Rig();
        rig.Host.ScrollWheel(2f);
        rig.Host.Step();
        // Two wheel notches are two steps of 0.5 degrees, from -90 to -89.
        Assert.Equal(-89f, rig.Input.AimAngle, 3);

        // held for one second at 60 frames a second: the press, a pause, then 30 steps a second
        rig.Host.KeyDown(Key.Right);
        rig.Host.Step(60);
        rig.Host.KeyUp(Key.Right);
        rig.Host.Step();
        var steps = (rig.Input.AimAngle + 89f) / 0.5f;
        // One step for the press plus 30 a second for the rest: 18 to 22 steps mean a pause of
        // roughly 0.3 to 0.43 seconds. Without the pause there would be about 31.
        Assert.InRange(steps, 18f, 22f);
        var before = rig.Input.AimAngle;
        rig.Host.Step(30);
        // Compared exactly, since a released arrow must not add even one late step.
        Assert.Equal(before, rig.Input.AimAngle);

        rig.Host.PressKey(Key.Enter);
        rig.Host.Step();
        Assert.Single(rig.Shots);
        Assert.Equal(before, rig.ShotAngle(0), 2);
    }

    [Fact]
    public void A_fine_step_during_a_drag_holds_against_small_pointer_motion_and_the_release_fires_at_it()
    {
        using var rig = new Rig();
        // The shoulder is at (0.1, 1.5), so a pointer at height 1.5 to its right gives a level aim
        // of 0 degrees.
        var screen = rig.Host.WorldToScreen(new Vector2(5f, 1.5f));
        rig.Host.PointerDown(screen);
        rig.Host.Step();
        Assert.Equal(0f, rig.Input.AimAngle, 1);
        rig.Host.PressKey(Key.Up);
        rig.Host.Step();
        var held = rig.Input.AimAngle;
        Assert.Equal(0.5f, held, 1);

        // a hand's tremble moves the pointer a few pixels: the aim does not move with it
        var path = rig.Wizard.GetComponentInChildren<InputAimer>()!.Path.ToArray();
        rig.Host.PointerMove(screen + new Vector2(3f, -4f));
        rig.Host.Step(3);
        Assert.Equal(held, rig.Input.AimAngle);
        Assert.Equal(path, rig.Wizard.GetComponentInChildren<InputAimer>()!.Path.ToArray());

        // The release also lands a few pixels off, and the shot must still take the held angle,
        // not the pointer's.
        rig.Host.PointerUp(screen + new Vector2(2f, -5f));
        rig.Host.Step();
        Assert.Single(rig.Shots);
        Assert.Equal(held, rig.ShotAngle(0), 2);

        // a drag that moves on past the hold follows the pointer again
        rig.Host.PointerDown(screen);
        rig.Host.Step();
        rig.Host.PressKey(Key.Up);
        // This point is straight above the shoulder, hence 90 degrees, and far enough from the
        // press to end the hold that the fine step began.
        rig.Host.PointerMoveWorld(new Vector2(0.1f, 6.5f));
        rig.Host.Step();
        Assert.Equal(90f, rig.Input.AimAngle, 1);
    }

    [Fact]
    public void The_stick_aims_without_jitter_a_fires_and_b_drops_the_aim()
    {
        using var rig = new Rig();
        var aimer = rig.Wizard.GetComponentInChildren<InputAimer>()!;
        rig.Host.Pad(new Vector2(0.7f, 0.7f));
        rig.Host.Step();
        Assert.True(rig.Input.isPressed);
        Assert.Equal(45f, rig.Input.AimAngle, 2);
        var path = aimer.Path.ToArray();

        // a resting thumb wobbles the stick a little; the line stays where it is
        var wobble = new[] { new Vector2(0.71f, 0.69f), new Vector2(0.69f, 0.705f), new Vector2(0.7f, 0.7f) };
        // These pushes point to about 44.2, 45.6 and 45 degrees, so the aim must ignore changes of
        // under a degree.
        foreach (var w in wobble)
        {
            rig.Host.Pad(w);
            rig.Host.Step();
            Assert.Equal(45f, rig.Input.AimAngle, 2);
            Assert.Equal(path, aimer.Path.ToArray());
        }

        // letting go passes the stick through small pushes in any direction: the aim stays put
        rig.Host.Pad(new Vector2(-0.2f, 0.1f));
        // This push points to about 153 degrees but is only 0.22 long; following it would swing
        // the aim away just as the thumb lets go.
        rig.Host.Step();
        rig.Host.Pad(Vector2.Zero);
        rig.Host.Step();
        Assert.Equal(45f, rig.Input.AimAngle, 2);

        rig.Host.Pad(Vector2.Zero, PadButtons.RightShoulder);
        rig.Host.Step();
        rig.Host.Pad(Vector2.Zero, PadButtons.A);
        rig.Host.Step();
        Assert.Single(rig.Shots);
        // The right shoulder button turned the aim one step clockwise, from 45 to 44.5, and A
        // fired along it with the stick at rest.
        Assert.Equal(44.5f, rig.ShotAngle(0), 2);

        rig.Host.Pad(new Vector2(-1f, 0f));
        rig.Host.Step();
        Assert.True(rig.Input.isPressed);
        rig.Host.Pad(Vector2.Zero, PadButtons.B);
        rig.Host.Step();
        Assert.False(rig.Input.isPressed);
        // With the aim dropped by B, A has nothing to fire, so the count stays at the one earlier
        // shot.
        rig.Host.Pad(Vector2.Zero, PadButtons.A);
        rig.Host.Step(3);
        Assert.Single(rig.Shots);
    }

    [Fact]
    public void Keys_do_nothing_while_input_is_off()
    {
        using var rig = new Rig();
        // Raises the same event the game uses to switch input off; the arrow and Space that follow
        // must neither start an aim nor fire.
        GameActions.OnInputEnableChanged.Rise(false);
        rig.Host.PressKey(Key.Right);
        rig.Host.PressKey(Key.Space);
        rig.Host.Step();
        Assert.False(rig.Input.isPressed);
        Assert.Empty(rig.Shots);
    }
}
