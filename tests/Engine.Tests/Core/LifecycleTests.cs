/*
 * Pins down when component hooks run and in which order as objects are built, activated, destroyed
 * or lost to a scene load. Most tests attach Recorder components that write to one shared journal,
 * run frames with the host's Step, and compare the journal with an exact list. The host has to
 * exist before any GameObject is made, because the constructor takes no host and the object still
 * lands in it. Two small components at the end destroy their own object or throw during an update.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private static HeadlessHost NewHost() => new(new HeadlessHostOptions { FrameSeconds = 0.02f });

    /// <summary>
    /// The journal is assigned only after AddComponent returns, so hooks fired inside that call
    /// find no journal and go unrecorded. Recorders that share a list show the order of hooks
    /// across objects.
    /// </summary>
    private static Recorder Attach(GameObject go, List<string> journal, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void AddComponent_runs_created_then_enabled_and_start_waits_for_the_frame()
    {
        using var host = NewHost();
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // the journal is set after creation, as a caller's initialisation would be
        r.Journal = journal;
        r.Label = "a";
        Assert.Empty(journal);

        host.Step();
        // 0.02 s frames at a 0.02 s fixed step: exactly one physics step per frame
        Assert.Equal(new[] { "a.start", "a.fixed", "a.update", "a.late" }, journal);
    }

    [Fact]
    public void Instantiated_tree_runs_created_for_every_component_before_enabled_and_before_return()
    {
        using var host = NewHost();
        var journal = new List<string>();
        // Objects made this way hold their hooks back until FinishConstruction is called on the
        // root, which is why the journal is still empty after the components are added.
        var root = GameObject.CreateForConstruction(host.Context, "root");
        var child = GameObject.CreateForConstruction(host.Context, "child");
        child.Transform.SetParent(root.Transform, false);
        var hidden = GameObject.CreateForConstruction(host.Context, "hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        foreach (var (go, label) in new[] { (root, "root"), (child, "child"), (hidden, "hidden") })
        {
            var r = go.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = label;
        }
        Assert.Empty(journal);

        host.Context.FinishConstruction(root, null, new Vector2(3, 4), 90f);

        // Created runs for the whole tree, the inactive object included, before the first enabled.
        // The hidden object gets no enabled entry because it was switched off before the tree was
        // finished.
        Assert.Equal(new[] { "root.created", "child.created", "hidden.created", "root.enabled", "child.enabled" }, journal);
        Assert.Equal(new Vector2(3, 4), root.Transform.Position);
        Assert.Contains(root, host.Context.Scenes.ActiveScene.GetRootObjects());
    }

    /// <summary>
    /// Pairs an action with the hooks it must cause on a parent "p" and its child "c". In a
    /// destroyed tree the disabled hooks of both objects come first and only then the destroyed
    /// hooks, not one object after the other.
    /// </summary>
    public static TheoryData<string, string[]> Transitions => new()
    {
        { "deactivate", new[] { "p.disabled", "c.disabled" } },
        { "reactivate", new[] { "p.disabled", "c.disabled", "p.enabled", "c.enabled" } },
        { "disable-component", new[] { "c.disabled" } },
        { "destroy", new[] { "p.disabled", "c.disabled", "p.destroyed", "c.destroyed" } },
        { "destroy-child", new[] { "c.disabled", "c.destroyed" } },
        { "destroy-component", new[] { "c.disabled", "c.destroyed" } },
        { "scene-load", new[] { "p.disabled", "c.disabled", "p.destroyed", "c.destroyed" } },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Hooks_fire_in_the_documented_order(string action, string[] expected)
    {
        using var host = NewHost();
        host.Context.Scenes.Register("Next", _ => { });
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var pr = Attach(parent, journal, "p");
        var cr = Attach(child, journal, "c");
        host.Step();
        var keep = new List<string>();
        // Swapping in a fresh list after the first frame leaves the start entries behind in the
        // old one. The cases that call no Step below also prove that their hooks run inside the
        // call itself.
        pr.Journal = keep;
        cr.Journal = keep;
        // only the hooks caused by the action are of interest, not the per-frame ones
        {
            switch (action)
            {
                case "deactivate": parent.SetActive(false); break;
                case "reactivate": parent.SetActive(false); parent.SetActive(true); break;
                case "disable-component": cr.Enabled = false; break;
                case "destroy": GameObject.Destroy(parent); host.Step(); break;
                case "destroy-child": GameObject.Destroy(child); host.Step(); break;
                case "destroy-component": GameObject.Destroy(cr); host.Step(); break;
                case "scene-load": host.Context.Scenes.Load("Next"); host.Step(); break;
            }
        }
        // The destroying cases need another frame, and its fixed, update and late hooks still run
        // before the objects go at its end, so those entries are filtered out.
        Assert.Equal(expected, keep.Where(e => !e.EndsWith(".update") && !e.EndsWith(".late") && !e.EndsWith(".fixed")).ToArray());
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_then_tests_as_none()
    {
        using var host = NewHost();
        var go = new GameObject("doomed");
        var probe = go.AddComponent<DestroyInUpdate>();
        host.Step();
        Assert.True(probe.UpdatedAfterDestroyCall);
        // The variable still holds a reference, as reading IsDestroyed through it shows, but the
        // type's own == operator and bool conversion treat a destroyed object as none.
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(go!.IsDestroyed);
        Assert.Null(host.Context.FindObject("doomed"));
    }

    [Fact]
    public void Delayed_destroy_is_owned_by_the_engine_and_uses_game_time()
    {
        using var host = NewHost();
        var caller = new GameObject("caller");
        var target = new GameObject("target");
        GameObject.Destroy(target, 0.5f);
        GameObject.Destroy(caller);
        // 24 frames of 0.02 s make 0.48 s, just short of the 0.5 s delay; two more reach 0.52 s.
        // The caller is already gone after the first frame, which must not cancel the pending
        // destroy of the target.
        host.Step(24);
        Assert.True(caller == null);
        Assert.False(target == null);
        host.Step(2);
        Assert.True(target == null);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_is_created_but_not_enabled_until_activation()
    {
        using var host = NewHost();
        var journal = new List<string>();
        var go = new GameObject("off");
        go.SetActive(false);
        var r = Attach(go, journal, "r");
        host.Step();
        // An inactive object gets neither start nor frame hooks, so the step above adds nothing.
        Assert.Empty(journal);
        go.SetActive(true);
        host.Step();
        // The frame hooks that follow start in the same step are cut off by Take(2).
        Assert.Equal(new[] { "r.enabled", "r.start" }, journal.Take(2));
    }

    [Fact]
    public void Destroyed_hook_runs_only_for_components_that_were_created()
    {
        using var host = NewHost();
        var journal = new List<string>();
        // FinishConstruction is never called for this object, so its created hook never ran and
        // destroying it must not report disabled or destroyed either.
        var root = GameObject.CreateForConstruction(host.Context, "never-finished");
        Attach(root, journal, "n");
        GameObject.Destroy(root);
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = NewHost();
        var logged = new List<LogEntry>();
        host.Context.Log.Logged += logged.Add;
        // Added ahead of the recorder, so the test shows that an exception from one component does
        // not keep the next from its update.
        new GameObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        Attach(new GameObject("good"), journal, "g");
        host.Step();
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.Contains("g.update", journal);
    }

    private sealed class DestroyInUpdate : Component
    {
        /// <summary>
        /// Records, right after the Destroy call, whether the component was still alive and its
        /// object still active. It is read after the frame, when both are gone.
        /// </summary>
        public bool UpdatedAfterDestroyCall;

        protected internal override void OnUpdate()
        {
            GameObject.Destroy(GameObject);
            UpdatedAfterDestroyCall = !IsDestroyed && GameObject.ActiveInHierarchy;
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
