/*
 * Checks the physics scene's read-only queries: rays, circle overlaps and point overlaps. Each
 * test creates a host first, then places colliders through PhysicsScene without handing them the
 * host, and reads them back through host.Context.Physics. Most tests share the boxes built by Row,
 * whose near faces sit at x = 1.5, 3.5, 5.5 and 7.5, so expected distances follow from the layout.
 * Apart from the last test, nothing is stepped before a query, so the colliders must be visible to
 * it as soon as they exist.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Unit boxes along +x: b2 solid, b4 a trigger, b6 on the "Enemy" layer, b8 solid.</summary>
    private static Dictionary<string, BoxCollider2D> Row()
    {
        var row = new Dictionary<string, BoxCollider2D>();
        // Unit boxes reach 0.5 to either side of their centre, so neighbours are separated by gaps
        // one unit wide, such as 2.5 to 3.5.
        foreach (var x in new[] { 2, 4, 6, 8 })
            row["b" + x] = PhysicsScene.Wall(new Vector2(x, 0), Vector2.One, name: "b" + x);
        row["b4"].IsTrigger = true;
        row["b6"].GameObject.Layer = LayerMask.NameToLayer("Enemy");
        return row;
    }

    /// <summary>
    /// The distances are picked around the near faces: 5.6 reaches b6 at 5.5 but not b8 at 7.5, and
    /// 1.4 stops short of b2 at 1.5. The "Default" mask drops b6 alone, because it is the one box
    /// on another layer.
    /// </summary>
    public static TheoryData<string[], bool, string?, float, string[]> RayCases => new()
    {
        // mask layers (empty: default), triggers, ignored, distance, expected hits in order
        { [], true, null, 20f, ["b2", "b4", "b6", "b8"] },
        { [], false, null, 20f, ["b2", "b6", "b8"] },
        { ["Default"], true, null, 20f, ["b2", "b4", "b8"] },
        { [], true, "b2", 20f, ["b4", "b6", "b8"] },
        { [], true, null, 5.6f, ["b2", "b4", "b6"] },
        { [], false, null, 1.4f, [] },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastAll_returns_one_hit_per_collider_nearest_first_through_masks_and_triggers(string[] maskLayers, bool triggers, string? ignored, float distance, string[] expected)
    {
        using var host = PhysicsScene.NewHost();
        var row = Row();
        // An empty array in the table stands for the default mask. The first case expects b6 under
        // it, so that mask has to include the "Enemy" layer.
        var mask = maskLayers.Length == 0 ? LayerMask.DefaultRaycastLayers : LayerMask.GetMask(maskLayers);
        var ignore = ignored is null ? null : row[ignored];
        var results = new List<RaycastHit2D>();

        var n = host.Context.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, distance, results, mask, triggers, ignore);

        Assert.Equal(expected.Length, n);
        Assert.Equal(expected, results.Select(h => h.Collider!.GameObject.Name));
        foreach (var hit in results)
        {
            // The ray runs from the origin along +x, so the x of a box's near face is also the hit
            // distance. For b6 that is 6 - 0.5 = 5.5, and with a distance of 20 the fraction is
            // 5.5 / 20 = 0.275.
            var face = hit.Collider!.Transform.Position.X - 0.5f;
            Assert.Equal(face, hit.Distance, 3);
            Assert.Equal(face, hit.Point.X, 4);
            Assert.Equal(0f, hit.Point.Y, 4);
            Assert.Equal(-Vector2.UnitX, hit.Normal);
            Assert.Equal(face / distance, hit.Fraction, 4);
        }

        // The single-hit query must agree with the head of the list. When nothing is expected,
        // FirstOrDefault gives null and the hit converts to false, so both sides compare as null.
        var first = host.Context.Physics.Raycast(Vector2.Zero, Vector2.UnitX, distance, mask, triggers, ignore);
        Assert.Equal(expected.FirstOrDefault(), first ? first.Collider!.GameObject.Name : null);
    }

    [Fact]
    public void RaycastNonAlloc_keeps_the_nearest_hits_that_fit()
    {
        using var host = PhysicsScene.NewHost();
        Row();
        // Room for two while four boxes lie on the ray: the count must stop at the array's length,
        // and the far boxes are the ones dropped.
        var hits = new RaycastHit2D[2];

        var n = host.Context.Physics.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, 20f, hits, LayerMask.Everything, includeTriggers: true);

        Assert.Equal(2, n);
        Assert.Equal(["b2", "b4"], hits.Select(h => h.Collider!.GameObject.Name));
    }

    [Fact]
    public void A_ray_that_starts_inside_or_leaves_the_surface_of_a_collider_hits_it_first_at_distance_zero()
    {
        using var host = PhysicsScene.NewHost();
        var row = Row();
        var physics = host.Context.Physics;

        // The start (2, 0.2) lies within b2, which spans 1.5 to 2.5.
        var inside = physics.RaycastAll(new Vector2(2f, 0.2f), Vector2.UnitX, 20f, includeTriggers: true);
        // the aim line case: a ray cast again from the point where the last one hit, leaving that wall
        var leaving = physics.RaycastAll(new Vector2(4.5f, 0f), Vector2.UnitX, 20f, includeTriggers: true);

        Assert.Equal(["b2", "b4", "b6", "b8"], inside.Select(h => h.Collider!.GameObject.Name));
        Assert.Equal(0f, inside[0].Distance);
        // No face was crossed on the way in, so the normal is expected to be the reverse of the
        // ray's direction.
        Assert.Equal(-Vector2.UnitX, inside[0].Normal);
        Assert.Equal(["b4", "b6", "b8"], leaving.Select(h => h.Collider!.GameObject.Name));
        Assert.Equal(0f, leaving[0].Distance);

        // With this switched off, b2 is passed over because it contains the start, and the nearest
        // hit becomes b4.
        physics.QueriesStartInColliders = false;
        Assert.Same(row["b4"], physics.Raycast(new Vector2(2f, 0.2f), Vector2.UnitX, 20f, includeTriggers: true).Collider);
    }

    [Fact]
    public void A_concave_polygon_made_of_several_pieces_is_hit_once_at_its_nearest_face()
    {
        using var host = PhysicsScene.NewHost();
        var go = new GameObject("ell");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L: a bar from (0, 0) to (3, 1) and an upright from (0, 0) to (1, 3), with the notch
        // above the bar and right of the upright.
        poly.Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];

        // This ray runs the whole length of the bar and enters at x = 0, one unit from its start.
        // Any inner borders between pieces must not add hits.
        var hits = host.Context.Physics.RaycastAll(new Vector2(-1f, 0.5f), Vector2.UnitX, 10f);
        // Starts in the notch and drops from y = 2 to the top of the bar at y = 1. The notch must
        // therefore count as empty, which the point overlap at (2, 2) checks too.
        var above = host.Context.Physics.Raycast(new Vector2(2f, 2f), -Vector2.UnitY, 10f);

        var hit = Assert.Single(hits);
        Assert.Equal(1f, hit.Distance, 3);
        Assert.Same(poly, above.Collider);
        Assert.Equal(1f, above.Distance, 3);
        Assert.False(host.Context.Physics.OverlapPoint(new Vector2(2f, 2f)));
        Assert.Same(poly, host.Context.Physics.OverlapPoint(new Vector2(0.5f, 2.5f)));
    }

    [Fact]
    public void OverlapCircle_finds_colliders_in_range_in_a_fresh_list_with_triggers_unless_told()
    {
        using var host = PhysicsScene.NewHost();
        var row = Row();
        var physics = host.Context.Physics;
        // Its nearest point is 1.2 - 0.25 = 0.95 from the circle's centre, well within 1.55, so
        // being unsimulated is what keeps it out of the results.
        var asleep = PhysicsScene.Ball(new Vector2(4f, 1.2f), 0.25f, "ball");
        asleep.Simulated = false;
        var moving = PhysicsScene.Ball(new Vector2(4f, -1.2f), 0.25f, "moving");
        moving.GravityScale = 0f;

        // The facing sides of b2 and b6 are at 2.5 and 5.5, each 1.5 from the centre, so a radius
        // of 1.55 just reaches them. b8 begins 3.5 away.
        var all = physics.OverlapCircleAll(new Vector2(4f, 0f), 1.55f);
        var again = physics.OverlapCircleAll(new Vector2(4f, 0f), 1.55f);
        var solid = physics.OverlapCircleAll(new Vector2(4f, 0f), 1.55f, LayerMask.DefaultRaycastLayers, includeTriggers: false);

        // Names are sorted before comparing, so the test does not depend on the order in which the
        // overlap returns them.
        Assert.Equal(["b2", "b4", "b6", "moving"], all.Select(c => c.GameObject.Name).OrderBy(n => n));
        Assert.NotSame(all, again);
        Assert.Equal(["b2", "b6", "moving"], solid.Select(c => c.GameObject.Name).OrderBy(n => n));
        // The centre of the gap is 0.5 from both b2 and b4, so a radius of 0.45 touches neither.
        Assert.Null(physics.OverlapCircle(new Vector2(3f, 0f), 0.45f));
        // A radius of 0.6 reaches both b4 and b6, each 0.5 away; the mask decides for b6.
        Assert.Same(row["b6"], physics.OverlapCircle(new Vector2(5f, 0f), 0.6f, LayerMask.GetMask("Enemy")));
        Assert.Same(row["b8"], physics.OverlapPoint(new Vector2(8.4f, 0.4f)));
        Assert.Null(physics.OverlapPoint(new Vector2(7f, 0f)));
    }

    [Fact]
    public void A_collider_enabled_this_frame_is_found_before_the_next_step()
    {
        using var host = PhysicsScene.NewHost();
        // Runs one step before the wall exists, so the query cannot rely on that step having
        // picked the wall up.
        host.Step();
        var wall = PhysicsScene.Wall(new Vector2(3f, 0f), Vector2.One);

        Assert.Same(wall, host.Context.Physics.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
    }
}
