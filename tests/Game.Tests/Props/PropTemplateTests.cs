/*
 * Smoke tests for the prop templates: they must load by path, run without logged errors and carry
 * the expected component, collider kind and layer. A fresh GameHost is made for each case and the
 * template is placed at the origin through PropScene. The paths, component types and trigger flags
 * in the data rows are what a template edit has to stay in step with.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class PropTemplateTests
{
    [Theory]
    [InlineData("Props/Portal", typeof(Portal), true)]
    [InlineData("Props/PortalOrange", typeof(Portal), true)]
    [InlineData("Props/Deflector", typeof(BulletPathChanger), false)]
    [InlineData("Props/PrismaticWall", typeof(PrismaticWall), true)]
    [InlineData("Props/BulletShield", typeof(BulletShield), false)]
    [InlineData("Props/Trampoline", typeof(TrampolineDorvel), true)]
    [InlineData("Props/BulletproofGlass", typeof(BulletproofGlassBehaviour), false)]
    [InlineData("Props/ForceField", typeof(GravityFieldBehaviour), false)]
    [InlineData("Props/Lever", typeof(Lever), true)]
    [InlineData("Props/PushButton", typeof(ButtonBehaviour), true)]
    [InlineData("Props/BreakableButton", typeof(DestructableButton), true)]
    [InlineData("Props/TimedButton", typeof(TimedButton), true)]
    [InlineData("Props/BulletTrigger", typeof(BulletTrigger), true)]
    [InlineData("Props/Blockade", typeof(RemovableBlockade), false)]
    [InlineData("Props/AppearingBlock", typeof(AppearingPhysicalObject), false)]
    [InlineData("Props/SpawningBlock", typeof(SpawningBlockBehaviour), false)]
    [InlineData("Props/DespawningBlock", typeof(DespawningBlockBehaviour), false)]
    public void Each_prop_template_loads_and_runs_cleanly_with_its_collider(string path, Type component, bool trigger)
    {
        using var game = new GameHost();
        // Listening starts before the template is placed, so errors logged while it loads are
        // caught as well as those from the half second of running.
        var errors = PropScene.Errors(game);
        var prop = PropScene.Place(game, path, Vector2.Zero);
        game.Host.RunSeconds(0.5f);

        Assert.Empty(errors);
        // The type is compared exactly, so a component of a derived class would not satisfy the
        // row.
        Assert.NotNull(prop.GetComponents<Component>().FirstOrDefault(c => c.GetType() == component));
        var collider = prop.GetComponent<Collider2D>();
        Assert.NotNull(collider);
        // The flag separates props that bodies pass into, such as the portal, from solid ones that
        // they bounce off, such as the deflector.
        Assert.Equal(trigger, collider.IsTrigger);
    }

    [Fact]
    public void The_prismatic_wall_is_on_the_layer_the_aim_line_follows()
    {
        using var game = new GameHost();
        var wall = PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero);
        Assert.Equal(LayerMask.NameToLayer("Prism"), wall.Layer);
    }

    [Fact]
    public void The_trampoline_is_on_the_trampoline_layer_pad_included()
    {
        using var game = new GameHost();
        var trampoline = PropScene.Place(game, "Props/Trampoline", Vector2.Zero);
        var layer = LayerMask.NameToLayer("Trampoline");
        // Colliders on child objects are checked too, because a layer set on the root alone would
        // leave the pad on another one.
        Assert.All(trampoline.GetComponentsInChildren<Collider2D>(), c => Assert.Equal(layer, c.GameObject.Layer));
    }
}
