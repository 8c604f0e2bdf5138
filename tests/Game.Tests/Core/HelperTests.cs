/*
 * Pins down the exact results of the small core helpers, edge cases included: conversions, child
 * lookup, component access, random choice, event lists and activation on build. The pure
 * conversions run without a game, while the other tests open a GameHost first and dispose it at
 * the end. Child and List at the bottom build the object trees and action lists the tests use.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Game.Core;

namespace Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public sealed class HelperTests
{
    /// <summary>
    /// The two rows for (-1, 0) differ only in the sign of zero. Atan2 gives -180 degrees for
    /// negative zero, yet 180 is expected for both, so the range excludes -180 and includes 180.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(0, -1, -90)]
    [InlineData(-1, 0, 180)]
    [InlineData(-1, -0.0, 180)]
    [InlineData(-1, -1, -135)]
    [InlineData(1, 1, 45)]
    public void GetRotation_is_the_angle_in_degrees_from_plus_x_in_the_half_open_range(float x, float y, float expected)
    {
        Assert.Equal(expected, new Vector2(x, y).GetRotation(), 3);
    }

    /// <summary>
    /// The last row works out as (-2 - 2) / (4 - 2) = -2, well outside 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0.5)]
    [InlineData(15, 0, 10, 1.5)]
    [InlineData(-2, 2, 4, -2)]
    public void Normalize01_maps_a_range_onto_0_to_1_without_clamping(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, value.Normalize01(min, max), 5);
    }

    /// <summary>
    /// The second row is 2 + 2 * (4 - 2) = 6. The third has its bounds reversed, and 0 must still
    /// give the first bound, 4.
    /// </summary>
    [Theory]
    [InlineData(0.5, 2, 4, 3)]
    [InlineData(2, 2, 4, 6)]
    [InlineData(0, 4, 2, 4)]
    public void NormalizeFrom01_maps_0_to_1_onto_a_range_without_clamping(float value, float toMin, float toMax, float expected)
    {
        Assert.Equal(expected, value.NormalizeFrom01(toMin, toMax), 5);
    }

    [Fact]
    public void Small_conversions_keep_what_they_promise()
    {
        Assert.Equal((1, 0), (true.ToInt(), false.ToInt()));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 1f).GetWithAlpha(0.4f));
        // Z is dropped on the way to two dimensions and comes back as 0.
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
        Assert.True(0.IsDefault());
        Assert.False(3.IsDefault());
        // For a reference type the default is null, so an empty string does not count as default.
        Assert.True(((string?)null).IsDefault());
        Assert.False("".IsDefault());
        Assert.True(default(Vector2).IsDefault());
    }

    /// <summary>
    /// A plain depth-first search would go into First and return its Target before seeing the
    /// direct child. The last two lookups show that a missing name gives null and that the search
    /// does not match its starting object.
    /// </summary>
    [Fact]
    public void FindDeepChild_prefers_a_direct_child_over_a_deeper_one_under_an_earlier_child()
    {
        using var game = new GameHost();
        var root = new GameObject("Root");
        var first = Child(root, "First");
        var deep = Child(first, "Target");
        var direct = Child(root, "Target");
        var onlyDeep = Child(Child(Child(root, "Third"), "Inner"), "Deepest");

        Assert.Same(direct.Transform, TransformDeepChildExtension.FindDeepChild(root.Transform, "Target"));
        Assert.Same(deep.Transform, TransformDeepChildExtension.FindDeepChild(first.Transform, "Target"));
        Assert.Same(onlyDeep.Transform, TransformDeepChildExtension.FindDeepChild(root.Transform, "Deepest"));
        Assert.Null(TransformDeepChildExtension.FindDeepChild(root.Transform, "Absent"));
        Assert.Null(TransformDeepChildExtension.FindDeepChild(root.Transform, "Root"));
    }

    [Fact]
    public void GetComponentFromNamedChild_yields_nothing_when_the_child_or_its_component_is_absent()
    {
        using var game = new GameHost();
        var root = new GameObject("Root");
        // Hand lies two levels down, so the lookup has to go deeper than direct children. Below,
        // Arm exists without the component and Foot does not exist; both give null.
        var caller = Child(Child(root, "Arm"), "Hand").AddComponent<EventCaller>();

        Assert.Same(caller, root.GetComponentFromNamedChild<EventCaller>("Hand"));
        Assert.Null(root.GetComponentFromNamedChild<EventCaller>("Arm"));
        Assert.Null(root.GetComponentFromNamedChild<EventCaller>("Foot"));
    }

    [Fact]
    public void GetOrAddComponent_adds_only_when_missing()
    {
        using var game = new GameHost();
        var obj = new GameObject("Obj");
        var added = SceneObjectExtensions.GetOrAddComponent<EventCaller>(obj);
        Assert.Same(added, SceneObjectExtensions.GetOrAddComponent<EventCaller>(obj));
        // Both calls returned the same instance, and the count confirms that no second component
        // was added.
        Assert.Single(obj.Components);
    }

    [Fact]
    public void SetAlpha_keeps_the_colour_of_a_graphic()
    {
        using var game = new GameHost();
        var image = GameObject.CreateUi("Image").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        DrawableExtension.SetAlpha(image, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }

    [Fact]
    public void GetRandom_reaches_every_element_and_gives_nothing_for_an_empty_list()
    {
        using var game = new GameHost();
        var list = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        // If each element is equally likely, the chance of missing a given one in 200 draws is
        // (2/3)^200, below 1e-34, so the test does not fail by bad luck.
        for (var i = 0; i < 200; i++)
            seen.Add(list.GetRandom()!);
        Assert.Equal(list.ToHashSet(), seen);
        Assert.Null(new List<string>().GetRandom());
        // For a value type, nothing means the default, here 0, which a caller cannot tell from a
        // real element 0.
        Assert.Equal(0, Array.Empty<int>().GetRandom());
    }

    /// <summary>
    /// With two lists only 0 and 1 are valid. The rows -1 and 2 lie just outside on either side and
    /// must run nothing and not throw.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(2, "")]
    public void CallEvent_runs_only_the_list_at_a_valid_index(int id, string expected)
    {
        using var game = new GameHost();
        var heard = new List<string>();
        var caller = new GameObject("Caller").AddComponent<EventCaller>();
        caller.Events = [List(() => heard.Add("0")), List(() => heard.Add("1"))];

        caller.CallEvent(id);

        Assert.Equal(expected, string.Concat(heard));
    }

    [Fact]
    public void An_object_with_EnableOnAwake_becomes_active_when_it_is_built()
    {
        using var game = new GameHost();
        // The root is switched off before the component is added, so ActiveSelf can be true at the
        // end only if building the template turned it on.
        game.Engine.Resources.RegisterTemplate("Tests/Hidden", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Hidden");
            root.SetActive(false);
            root.AddComponent<EnableOnAwake>();
            return root;
        });

        var built = game.Engine.Resources.Instantiate("Tests/Hidden");

        Assert.NotNull(built);
        Assert.True(built.ActiveSelf);
    }

    [Fact]
    public void The_event_caller_is_reachable_from_animation_events_and_action_lists()
    {
        using var game = new GameHost();
        // The lookup goes by a string, so renaming CallEvent would still compile and show up only
        // here.
        Assert.NotNull(OperationRegistry.FindOperation(typeof(EventCaller), "CallEvent"));
    }

    private static ActionList List(Action action)
    {
        var list = new ActionList();
        list.AddListener(action);
        return list;
    }

    /// <summary>
    /// Returns the new child, so calls can be nested: Child(Child(root, "Arm"), "Hand") builds
    /// Root/Arm/Hand and yields Hand.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
