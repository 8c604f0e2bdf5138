/*
 * Flies bullets through small scenes and checks their speed and the moment they end: at a contact
 * limit, three contacts after the last enemy, outside the bounds, or when the scene is replaced.
 * The tests watch static members, the GameActions events and the BulletBehaviour.BULLETS_EXISTS
 * count, while they step the game. Each test calls RegisterBullet before it spawns a bullet.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class BulletFlightTests
{
    // two walls 4 units apart with the bullet bouncing straight between them
    private static void ParallelWalls()
    {
        PlayFixtures.Wall(new Vector2(-2.25f, 0f), new Vector2(0.5f, 4f));
        PlayFixtures.Wall(new Vector2(2.25f, 0f), new Vector2(0.5f, 4f));
    }

    /// <summary>
    /// With no last enemy the bullet ends at its 20th contact; an enemy dying at contact 5 ends it
    /// at 5 + 3 = 8, one dying at contact 1 ends it at 4.
    /// </summary>
    [Theory]
    [InlineData(null, 20)]
    [InlineData(5, 8)]
    [InlineData(1, 4)]
    public void A_bouncing_bullet_ends_at_its_contact_limit_or_three_contacts_after_the_last_enemy(int? lastEnemyDiesAtContact, int expectedContacts)
    {
        using var game = new GameHost();
        PlayFixtures.RegisterBullet(game.Engine);
        ParallelWalls();
        var bullet = PlayFixtures.SpawnBullet(game.Engine, Vector2.Zero, new Vector2(1f, 0f));
        GameActions.OnRicochet = () =>
        {
            // In the null row the comparison is never true, so the flag is not set here. Setting
            // it from the ricochet event ties the last enemy's death to an exact contact.
            if (bullet.bulletCollisionsCount == lastEnemyDiesAtContact)
                BulletBehaviour.DESTROY_BULLETS = true;
        };
        var contactsWhenDestroyed = -1;
        GameActions.OnBulletDestroyed.Register(() => contactsWhenDestroyed = bullet.bulletCollisionsCount);

        Assert.True(game.Host.RunUntil(() => contactsWhenDestroyed >= 0, maxFrames: 60 * 10));

        Assert.Equal(expectedContacts, contactsWhenDestroyed);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.False(EngineObject.IsAlive(bullet));
    }

    /// <summary>
    /// The direction (0.3, −1) is longer than 1, so the speed must not depend on the length of the
    /// direction given.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.87f, 0.5f)]
    [InlineData(0.3f, -1f)]
    public void The_speed_is_back_to_25_after_every_bounce_even_off_a_lossy_collider(float dx, float dy)
    {
        using var game = new GameHost();
        // a bullet that would lose half its speed at each bounce if nothing put it back
        PlayFixtures.RegisterBullet(game.Engine, bounciness: 0.5f);
        PlayFixtures.Wall(new Vector2(-2.25f, 0f), new Vector2(0.5f, 3.5f));
        PlayFixtures.Wall(new Vector2(2.25f, 0f), new Vector2(0.5f, 3.5f));
        PlayFixtures.Wall(new Vector2(0f, -1.75f), new Vector2(5f, 0.5f));
        PlayFixtures.Wall(new Vector2(0f, 1.75f), new Vector2(5f, 0.5f));
        var bullet = PlayFixtures.SpawnBullet(game.Engine, Vector2.Zero, new Vector2(dx, dy));
        // Starts far enough back that the first frames are not skipped as if a contact had just
        // happened.
        var lastContactFrame = -10L;
        GameActions.OnRicochet = () => lastContactFrame = game.Engine.Time.FrameCount;

        var checkedFrames = 0;
        for (var frame = 0; frame < 150 && EngineObject.IsAlive(bullet); frame++)
        {
            game.Step();
            // a frame or two right after a contact may still hold the solver's answer
            if (!EngineObject.IsAlive(bullet) || game.Engine.Time.FrameCount - lastContactFrame <= 2)
                continue;
            Assert.Equal(25f, bullet.physicalBody!.Velocity.Length(), 2);
            checkedFrames++;
        }

        // Without these two minimums the test could pass after few bounces or hardly any compared
        // frames.
        Assert.True(bullet.bulletCollisionsCount >= 8, $"only {bullet.bulletCollisionsCount} contacts");
        Assert.True(checkedFrames > 30);
    }

    // camera half-height 5 on a 9:16 screen: the bullet ends beyond |x| = 5 or |y| = 5 ÷ 0.5625
    [Theory]
    [InlineData(1f, 0f, 5f)]
    [InlineData(-1f, 0f, 5f)]
    [InlineData(0f, -1f, 8.889f)]
    public void A_bullet_ends_in_the_first_frame_it_is_outside_the_bounds(float dx, float dy, float bound)
    {
        using var game = new GameHost();
        PlayFixtures.Camera(orthographicSize: 5f);
        PlayFixtures.RegisterBullet(game.Engine);
        var bullet = PlayFixtures.SpawnBullet(game.Engine, Vector2.Zero, new Vector2(dx, dy));
        var destroyedEvents = 0;
        GameActions.OnBulletDestroyed.Register(() => destroyedEvents++);
        // Makes the dot product the signed position along the flight axis, negative for the
        // leftward and downward rows, which is why the checks use its absolute value.
        var axis = new Vector2(MathF.Abs(dx), MathF.Abs(dy));
        // Ends up holding the position before the step that destroyed the bullet. A frame covers
        // 25 ÷ 60 ≈ 0.42 units, and the last distance check allows one and a half frames, 0.625,
        // between this position and the bound.
        var lastSeen = 0f;

        while (EngineObject.IsAlive(bullet))
        {
            lastSeen = Vector2.Dot(bullet.Transform.Position, axis);
            Assert.True(MathF.Abs(lastSeen) <= bound + 1e-3f, $"still flying at {lastSeen}");
            game.Step();
            // The farthest bound is about 0.36 seconds away, so this limit only stops an endless
            // loop.
            Assert.True(game.Engine.Time.GameTime < 2.0, "never destroyed");
        }

        // it was inside in the frame before and is gone in the first frame it was outside
        Assert.True(MathF.Abs(lastSeen) + 25f / 60f * 1.5f > bound);
        Assert.Equal(1, destroyedEvents);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
    }

    [Fact]
    public void Bullets_in_flight_are_uncounted_when_the_scene_is_replaced()
    {
        using var game = new GameHost();
        game.Engine.Scenes.Register("Level", _ => { });
        game.Engine.Scenes.Register("Menu", _ => { });
        // Level has to be current before the bullets are spawned, so that replacing it takes them
        // along.
        game.Engine.Scenes.LoadImmediately("Level");
        PlayFixtures.RegisterBullet(game.Engine);
        for (var i = 0; i < 3; i++)
            PlayFixtures.SpawnBullet(game.Engine, new Vector2(i, 0f), new Vector2(0f, 1f));
        var destroyedEvents = 0;
        GameActions.OnBulletDestroyed.Register(() => destroyedEvents++);
        game.Step();
        Assert.Equal(3, BulletBehaviour.BULLETS_EXISTS);

        // Unlike LoadImmediately above, this change is checked only after a further step. Each
        // bullet must report its end once and leave the count, or the next scene would begin with
        // bullets counted that no longer exist.
        game.Engine.Scenes.Load("Menu");
        game.Step();

        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.Equal(3, destroyedEvents);
    }
}
