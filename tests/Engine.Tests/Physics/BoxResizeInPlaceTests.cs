/*
 * Checks ResizeInPlace from both sides. On a static box the call returns true, the new shape is in
 * use at once, and what rests on it keeps its one contact. On a box with a dynamic body the call
 * returns false, yet the size is still taken and shows in the bounds after the next step.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A box resized in place on its body: what rests on it stays in touch and rides up; a rebuild is taken where it must be.</summary>
public class BoxResizeInPlaceTests
{
    [Fact]
    public void A_growing_static_box_lifts_what_rests_on_it_without_ending_the_contact()
    {
        using var host = PhysicsScene.NewHost();
        var column = PhysicsScene.Wall(new Vector2(0f, 0f), new Vector2(1f, 1f), name: "column");
        column.Offset = new Vector2(0f, 0.5f);
        column.Transform.Position = Vector2.Zero;
        var probe = column.GameObject.AddComponent<ContactProbe>();
        // The column spans y = 0 to 1 and this box is 0.5 high, so its lower face starts at 1.25 -
        // 0.25 = 1, level with the column's top.
        var box = PhysicsScene.Box(new Vector2(0f, 1.25f), new Vector2(0.5f, 0.5f));
        host.Step(60);
        Assert.True(box.IsSleeping, "the box settles and sleeps, so only a wake can get it moving");
        Assert.Equal(new[] { "begin box" }, probe.Journal);

        var resized = 0;
        for (var i = 1; i <= 50; i++)
        {
            // Heights run from 1.02 to 2.00; an offset of half the height keeps the column's foot
            // at y = 0, so only the top moves.
            var height = 1f + i * 0.02f;
            if (column.ResizeInPlace(new Vector2(1f, height), new Vector2(0f, height * 0.5f)))
                resized++;
            host.Step();
        }
        host.Step(30);

        Assert.Equal(50, resized);
        Assert.Equal(new Vector2(1f, 2f), column.Size);
        // With the top at 2, the box's centre belongs at 2 + 0.25 = 2.25.
        Assert.InRange(box.Position.Y, 2.2f, 2.3f);
        Assert.Equal(new[] { "begin box" }, probe.Journal);
        // the query side sees the new shape too
        Assert.Equal(2f, host.Context.Physics.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f, ignore: box.GetComponent<BoxCollider2D>()).Point.Y, 3);
    }

    [Fact]
    public void A_box_on_a_dynamic_body_or_not_built_yet_takes_the_size_the_usual_way()
    {
        using var host = PhysicsScene.NewHost();
        var body = PhysicsScene.Box(new Vector2(0f, 5f), new Vector2(1f, 1f));
        var collider = body.GetComponent<BoxCollider2D>()!;
        Assert.False(collider.ResizeInPlace(new Vector2(2f, 1f), Vector2.Zero));
        host.Step();
        Assert.False(collider.ResizeInPlace(new Vector2(3f, 1f), Vector2.Zero));
        host.Step();
        Assert.True(collider.TryGetBounds(out var min, out var max));
        Assert.InRange(max.X - min.X, 2.99f, 3.05f); // the bounds carry the polygon skin
    }
}
