/*
 * Checks the object tree: how world poses follow from local ones, what reparenting keeps, how
 * activity passes down, in what order searches walk, and what a clone's references point at. The
 * tests build small trees under a HeadlessHost and read results straight after a change, without
 * stepping a frame, so these values must be current at once. Tag and Link are empty or plain
 * components that give the searches and the cloning something to find and copy.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Vectors that went through a rotation carry float error, so they are compared by distance and
    /// not for equality.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_position_rotation_and_scale_down_the_tree()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector2(10, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector2(1, 0);

        // The local (1, 0) is scaled by 2 to (2, 0), turned by 90° to (0, 2), then moved by the
        // parent's (10, 0). Any other order of the three gives a different point.
        Near(new Vector2(10, 2), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 4);
        // Directions take the rotation only. With the parent's scale of 2 included, this would be
        // (0, 2).
        Near(new Vector2(0, 1), child.Transform.Right);
        Near(new Vector2(-1, 0), child.Transform.Up);
        // Runs the same steps backwards: (10, 2) less (10, 0) is (0, 2), turned back it is (2, 0),
        // and divided by the scale it is (1, 0).
        Near(new Vector2(1, 0), parent.Transform.InverseTransformPoint(new Vector2(10, 2)));
        Near(Vector2.Zero, child.Transform.InverseTransformPoint(new Vector2(10, 2)));
        Near(new Vector2(0, 1), child.Transform.TransformDirection(new Vector2(1, 0)));
        Near(new Vector2(1, 0), child.Transform.InverseTransformDirection(new Vector2(0, 1)));

        child.Transform.Position = new Vector2(10, 4);
        // Setting a world position is stored as a local one: the offset (0, 4) turns back to (4,
        // 0) and halves to (2, 0).
        Near(new Vector2(2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_placement_as_asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector2(5, 5);
        a.Transform.LocalRotation = 30f;
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector2(1, 2);
        b.Transform.LocalRotation = 10f;

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector2(1, 2), b.Transform.Position);
        // The world rotation stays at 10° under a parent turned by 30°, so the local rotation has
        // to become -20°.
        Assert.Equal(10f, b.Transform.Rotation, 3);

        b.Transform.SetParent(null, worldPositionStays: true);
        b.Transform.LocalPosition = new Vector2(1, 0);
        b.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector2(1, 0), b.Transform.LocalPosition);
        // Now the local values are kept and the world pose follows: (1, 0) turned by 30° is about
        // (0.87, 0.5), added to (5, 5).
        Near(new Vector2(5, 5) + Mathf.Direction(30f), b.Transform.Position);
        // b is a child of a here, so this call would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_subtree_in_hierarchy_only()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform);
        p.SetActive(false);
        // The object's own flag is untouched by its parent. That is why detaching it below makes
        // it active again without a SetActive call.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        c.Transform.SetParent(null);
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void Deep_child_search_prefers_direct_children_and_component_search_is_preorder_with_inactive()
    {
        using var host = new HeadlessHost();
        // Children keep the order in which they are attached, so the order of the Make calls below
        // decides what a search meets first.
        GameObject Make(string name, GameObject? parent)
        {
            var go = new GameObject(name);
            if (parent is not null)
                go.Transform.SetParent(parent.Transform);
            return go;
        }
        var root = Make("root", null);
        var first = Make("first", root);
        var deepTarget = Make("target", first);
        var directTarget = Make("target", root);
        // The two searches differ on purpose. FindDeepChild takes the direct child, although
        // "first" and its subtree come earlier, while Find goes down into "first" and meets the
        // deeper one.
        Assert.Same(directTarget.Transform, root.Transform.FindDeepChild("target"));
        Assert.Same(deepTarget.Transform, root.Transform.Find("target"));
        Assert.Null(root.Transform.FindDeepChild("absent"));

        var inactive = Make("inactive", first);
        inactive.SetActive(false);
        var hidden = inactive.AddComponent<Tag>();
        var visible = directTarget.AddComponent<Tag>();
        Assert.Same(visible, root.GetComponentInChildren<Tag>());
        Assert.Same(hidden, root.GetComponentInChildren<Tag>(includeInactive: true));
        // The hidden tag comes first because the subtree of "first" is walked before its later
        // sibling.
        Assert.Equal(new[] { hidden, visible }, root.GetComponentsInChildren<Tag>(includeInactive: true));
        // The upward search includes the object it starts from. It does not look below, so "first"
        // finds nothing although a descendant has a tag.
        Assert.Same(visible, directTarget.GetComponentInParent<Tag>());
        Assert.Null(first.GetComponentInParent<Tag>());
    }

    [Fact]
    public void Cloning_copies_fields_and_points_internal_references_at_the_copies()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("gun");
        var barrel = new GameObject("barrel");
        barrel.Transform.SetParent(root.Transform);
        var link = root.AddComponent<Link>();
        link.Target = barrel;
        link.Speed = 7;
        var outside = new GameObject("outside");
        link.External = outside;

        var copy = GameObject.Instantiate(root, new Vector2(3, 0), 0f);
        var copyLink = copy.GetComponent<Link>()!;
        Assert.Equal(7, copyLink.Speed);
        // Target lay inside the cloned tree, so it is redirected to the matching child of the
        // copy. External lay outside and still names the same object.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyLink.Target);
        Assert.Same(outside, copyLink.External);
        Near(new Vector2(3, 0), copy.Transform.Position);
    }

    private sealed class Tag : Component
    {
    }

    private sealed class Link : Component
    {
        public GameObject? Target;
        public GameObject? External;
        public int Speed;
    }
}
