/*
 * Puts a knight in a stepped scene and checks its protection pieces, its bare sprites and the
 * reported deaths after a hit. SpawnKnight builds the scene and returns an Armoured bundle, BoltAt
 * fires at the height HeightOf gives for a kind, and the tests step the host and read the bundle
 * again. Where a test looks at causes, its DeathWatch is opened before the blow. The hit callback
 * and the bolt speed are static, so these tests share a collection and do not run side by side.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Game.Enemies;
using Game.Play;
using Game.Props;
using Game.Tests.Props;

namespace Game.Tests.Enemies;

/// <summary>
/// The armoured knight with real bolts and real blasts: what breaks on a hit, what a blast does with
/// armour left and without, and that a bolt off the armour never kills the knight by impact.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ArmourTests
{
    public const string Knight = "Enemies/Knight";

    // bolt heights over the knight's feet that strike each kind of piece from its face side
    private static float HeightOf(ProtectionType type) => type switch
    {
        ProtectionType.Head => 1.55f,
        ProtectionType.Body => 1.0f,
        _ => 0.4f,
    };

    /// <summary>
    /// Holds references looked up once at the spawn, so the assertions after a hit read the current
    /// state of the same objects.
    /// </summary>
    private sealed class Armoured
    {
        public required EnemyController Enemy;
        public required EnemyProtectionManager Manager;
        public required SpriteRenderer[] BareSprites;

        /// <summary>
        /// Passes on the manager's own list, so a piece broken later shows up here without a new
        /// lookup.
        /// </summary>
        public IEnumerable<EnemyProtection> Pieces => Manager.enemyProtections;

        /// <summary>
        /// Distinct folds several pieces of one kind into one entry, and Order sorts by enum value.
        /// An expected list must use that order too: Head, Body, Legs when everything is broken.
        /// </summary>
        public IEnumerable<ProtectionType> Broken => Pieces.Where(p => p.Destroyed).Select(p => p.ProtectionType).Distinct().Order();
    }

    /// <summary>A knight on a floor, its head and torso listed as the bare body, with the hit rule chosen.</summary>
    private static Armoured SpawnKnight(GameHost game, bool destroyAll, string path = Knight)
    {
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, path, new Vector2(0f, 0f));
        var manager = enemy.GetComponent<EnemyProtectionManager>()!;
        manager.destroyAllAfterHit = destroyAll;
        // The null-forgiving marks check nothing at run time, so a template used here needs
        // children named torso and head, each with a sprite renderer.
        var bare = new[] { enemy.Transform.Find("torso")!, enemy.Transform.Find("head")! }
            .Select(t => t.GameObject.GetComponent<SpriteRenderer>()!).ToArray();
        // The list is handed over before the first step. After that step the sprites are expected
        // to be hidden under the armour, which the first bolt test asserts before it fires.
        manager.enemyBodySprites = [.. bare];
        game.Step();
        return new Armoured { Enemy = enemy, Manager = manager, BareSprites = bare };
    }

    /// <summary>
    /// The bolt starts 3 units to the left and flies towards +x. The offset is taken from the
    /// knight's current position, so a second call uses the same line even if the knight has moved.
    /// For Head and a knight at the origin it starts at (-3, 1.55).
    /// </summary>
    private static BulletBehaviour BoltAt(GameHost game, EnemyController enemy, ProtectionType type) =>
        PropScene.Bolt(game, enemy.Transform.Position + new Vector2(-3f, HeightOf(type)), new Vector2(1f, 0f));

    [Theory]
    [InlineData(ProtectionType.Head, false)]
    [InlineData(ProtectionType.Body, false)]
    [InlineData(ProtectionType.Legs, false)]
    [InlineData(ProtectionType.Head, true)]
    [InlineData(ProtectionType.Body, true)]
    [InlineData(ProtectionType.Legs, true)]
    public void A_bolt_on_a_piece_bounces_and_breaks_its_kind_or_all_the_armour(ProtectionType struck, bool destroyAll)
    {
        using var game = new GameHost();
        var knight = SpawnKnight(game, destroyAll);
        var hits = new List<ProtectionType>();
        // The callback is static and plainly assigned, so it replaces an earlier handler. The list
        // gets one entry per report.
        EnemyProtectionManager.OnEnemyProtectionDestroyed = hits.Add;
        var sounds = new SoundWatch(game);
        using var watch = new DeathWatch();
        Assert.All(knight.BareSprites, s => Assert.False(s.Enabled));

        var bolt = BoltAt(game, knight.Enemy, struck);
        // The result is not needed: if the bolt misses, the wait ends after 60 frames and the
        // comparison below fails on an empty list.
        game.Host.RunUntil(() => hits.Count > 0, maxFrames: 60);
        game.Step(2);

        // There is one report and it names the struck kind, even when destroyAll breaks the other
        // kinds along with it.
        Assert.Equal([struck], hits);
        Assert.Contains(EnemyProtectionManager.HitSound, sounds.Requested());
        ProtectionType[] all = [ProtectionType.Head, ProtectionType.Body, ProtectionType.Legs];
        Assert.Equal(destroyAll ? all : [struck], knight.Broken);
        Assert.All(knight.Pieces.Where(p => p.Destroyed), p => Assert.False(p.GameObject.ActiveSelf));
        // the bare body shows only when the armour goes all at once
        Assert.All(knight.BareSprites, s => Assert.Equal(destroyAll, s.Enabled));
        // the bolt came back off the armour and flies on; nobody died
        Assert.True(EngineObject.IsAlive(bolt));
        // The bolt was fired along +x, so a negative X velocity means that it turned back.
        Assert.True(bolt.physicalBody!.Velocity.X < 0f, "the bolt did not bounce off the armour");
        // Half a second more gives a delayed death time to show, which a check right after the hit
        // would miss.
        game.Host.RunSeconds(0.5f);
        Assert.False(knight.Enemy.IsDead);
        Assert.Empty(watch.Causes);
    }

    [Theory]
    [InlineData(ProtectionType.Head)]
    [InlineData(ProtectionType.Body)]
    [InlineData(ProtectionType.Legs)]
    public void A_bolt_off_the_armour_at_full_speed_never_kills_and_the_next_one_there_does(ProtectionType struck)
    {
        using var game = new GameHost();
        var knight = SpawnKnight(game, destroyAll: false);
        using var watch = new DeathWatch();
        // Pins the static speed the test depends on, since a slower bolt would make surviving the
        // impact prove less.
        Assert.Equal(25f, BulletBehaviour.bulletSpeed);

        BoltAt(game, knight.Enemy, struck);
        game.Host.RunSeconds(1f);
        Assert.False(knight.Enemy.IsDead);
        Assert.Empty(watch.Causes);
        // A body gone loose without a reported death would pass the two checks above.
        Assert.False(knight.Enemy.ragdoll!.RagdollEnabled);

        // the same line again finds that kind bare and reaches the hit box
        BoltAt(game, knight.Enemy, struck);
        Assert.True(game.Host.RunUntil(() => knight.Enemy.IsDead, maxFrames: 60));
        Assert.Equal([(knight.Enemy, DeathCause.Bullet)], watch.Causes);
    }

    /// <summary>
    /// A kind can stop protecting in two ways: DestroyProtection breaks a piece, while
    /// SetProtections with false takes the kind off unbroken. The knight dies from a blast when no
    /// piece is both worn and whole.
    /// </summary>
    public enum Before { Whole, FirstListedBroken, AllButOneBroken, AllBroken, OnlyHelmetWornAndBroken }

    [Theory]
    [InlineData(Before.Whole, false)]
    [InlineData(Before.FirstListedBroken, false)]
    [InlineData(Before.AllButOneBroken, false)]
    [InlineData(Before.AllBroken, true)]
    [InlineData(Before.OnlyHelmetWornAndBroken, true)]
    public void A_blast_kills_only_a_knight_with_no_worn_piece_left_and_otherwise_strips_it(Before before, bool dies)
    {
        using var game = new GameHost();
        var knight = SpawnKnight(game, destroyAll: false);
        // The copy fixes the order for index 0 and for Take, while the pieces in it are the live
        // objects, so later reads see their present state.
        var pieces = knight.Pieces.ToList();
        switch (before)
        {
            // Would catch a check that looks at the first entry alone: that piece is broken, yet
            // the knight must survive.
            case Before.FirstListedBroken:
                pieces[0].DestroyProtection();
                break;
            // Leaves the last listed piece whole: of four pieces, Take(3) breaks indexes 0 to 2.
            case Before.AllButOneBroken:
                foreach (var piece in pieces.Take(pieces.Count - 1))
                    piece.DestroyProtection();
                break;
            case Before.AllBroken:
                knight.Manager.DestroyProtections();
                // Hidden again by hand, so the death expected here rests on the broken pieces and
                // not on bare sprites being visible.
                foreach (var sprite in knight.BareSprites)
                    sprite.Enabled = false;
                break;
            case Before.OnlyHelmetWornAndBroken:
                // All kinds come off, then the helmet alone is put back on and broken. It must be
                // switched on first, because a broken piece stays off. Body and legs end up unworn
                // but unbroken, and must not protect.
                knight.Manager.SetProtections(ProtectionType.Body, false);
                knight.Manager.SetProtections(ProtectionType.Legs, false);
                knight.Manager.SetProtections(ProtectionType.Head, false);
                pieces.Single(p => p.ProtectionType == ProtectionType.Head).SetEnabled(true);
                pieces.Single(p => p.ProtectionType == ProtectionType.Head).DestroyProtection();
                break;
        }
        using var watch = new DeathWatch();

        // a crate's blast at the knight's side reaches its body, hit box and every piece at once
        var reached = Blast.Explode(game.Engine, knight.Enemy.Transform.Position + new Vector2(-0.8f, 0.9f), 2f,
            Blast.PushRule.GrowingForce, 5000f);
        game.Step(2);

        // Tells a blast that touched nothing apart from one that the armour took.
        Assert.True(reached > 0);
        Assert.Equal(dies, knight.Enemy.IsDead);
        Assert.Equal(dies ? [(knight.Enemy, DeathCause.Grenade)] : [], watch.Causes);
        // The filter leaves out pieces that are switched off and were never broken, such as the
        // legs in OnlyHelmetWornAndBroken.
        Assert.All(pieces.Where(p => p.IsEnable || p.Destroyed), p => Assert.True(p.Destroyed));
        if (dies)
            return;
        // stripped, not killed: the bare body shows and the next blast kills
        Assert.All(knight.BareSprites, s => Assert.True(s.Enabled));
        Assert.True(knight.Manager.ProtectionDestroyed);
        // Aimed from the knight's present position, since the first blast may have moved it. The
        // watch was empty until now, so the one Grenade entry belongs to this blast.
        Blast.Explode(game.Engine, knight.Enemy.Transform.Position + new Vector2(-0.8f, 0.9f), 2f, Blast.PushRule.GrowingForce, 5000f);
        game.Step();
        Assert.Equal([(knight.Enemy, DeathCause.Grenade)], watch.Causes);
    }

    [Fact]
    public void An_explosive_crate_beside_a_knight_strips_its_armour_and_the_blast_itself_does_not_kill()
    {
        using var game = new GameHost();
        var knight = SpawnKnight(game, destroyAll: false);
        var crate = PropScene.Place(game, "Props/ExplosiveCrate", new Vector2(-1.4f, 0.5f)).GetComponent<ExplosionBox>()!;
        game.Step();
        using var watch = new DeathWatch();

        crate.Explode();
        // Read with no step in between: the armour has to go within the Explode call, before
        // physics can move the knight.
        Assert.True(knight.Manager.ProtectionDestroyed);
        Assert.False(knight.Enemy.IsDead);
        game.Host.RunSeconds(1f);

        // the blast flings the stripped knight; what may kill it is the landing, never the blast
        Assert.DoesNotContain(watch.Causes, c => c.Cause == DeathCause.Grenade);
    }

    [Fact]
    public void A_broken_piece_stays_off_even_when_switched_on_and_a_raised_knight_stays_bare()
    {
        using var game = new GameHost();
        var knight = SpawnKnight(game, destroyAll: false);
        var helmet = knight.Pieces.Single(p => p.ProtectionType == ProtectionType.Head);
        helmet.DestroyProtection();
        helmet.SetEnabled(true);
        // The broken helmet is switched on by both routes, through the piece and through the
        // manager, and neither may bring it back.
        knight.Manager.SetProtections(ProtectionType.Head, true);
        Assert.False(helmet.GameObject.ActiveSelf);

        knight.Enemy.OnExplosion();
        game.Step();
        knight.Enemy.OnRessurected();
        game.Step();
        Assert.False(helmet.GameObject.ActiveSelf);
        // The flag is checked besides the inactive object, because a helmet that lost its mark
        // might be switched on again later.
        Assert.True(helmet.Destroyed);
    }

    [Fact]
    public void The_brittle_knight_hides_its_head_and_torso_until_one_bolt_shatters_the_whole_suit()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        // SpawnKnight would overwrite the hit rule and the bare sprite list, and this test is
        // about the values the template itself brings.
        var enemy = EnemyScene.Spawn(game, "Enemies/KnightBrittle", Vector2.Zero);
        var manager = enemy.GetComponent<EnemyProtectionManager>()!;
        game.Step();
        Assert.True(manager.destroyAllAfterHit);
        Assert.Equal(2, manager.enemyBodySprites.Count);
        Assert.All(manager.enemyBodySprites, s => Assert.False(s.Enabled));
        // Four pieces for three kinds, so at least one kind is made up of several pieces.
        Assert.Equal(4, manager.enemyProtections.Count);

        // The bolt flies at 0.4, far below head and torso, so their pieces can break only through
        // the all-at-once rule. At speed 25 it covers 7.5 units in 0.3 s, more than twice the 3
        // units to the knight.
        BoltAt(game, enemy, ProtectionType.Legs);
        game.Host.RunSeconds(0.3f);

        Assert.All(manager.enemyProtections, p => Assert.True(p.Destroyed));
        Assert.All(manager.enemyBodySprites, s => Assert.True(s.Enabled));
        Assert.False(enemy.IsDead);
    }

    [Fact]
    public void The_wear_flags_switch_off_the_pieces_of_kinds_the_knight_does_not_wear()
    {
        using var game = new GameHost();
        // The wear flags must be set before the knight is created, which this callback allows;
        // SpawnKnight returns one that already exists.
        var manager = PropScene.PlaceSetUp<EnemyProtectionManager>(game, Knight, m =>
        {
            m.EnableBodyProtection = false;
            m.EnableLegsProtection = false;
        });

        Assert.Equal([ProtectionType.Head], manager.enemyProtections.Where(p => p.IsEnable).Select(p => p.ProtectionType));
        Assert.False(manager.ProtectionDestroyed);
        // Reports the hit directly, without a bolt. The helmet is the one piece worn, so this hit
        // turns ProtectionDestroyed true although the body and leg pieces were merely switched
        // off.
        manager.OnProtectionHit(ProtectionType.Head);
        Assert.True(manager.ProtectionDestroyed);
    }
}
