/*
 * Checks scene changes: what a load destroys, what survives it, in which order listeners hear of
 * it, and what a load of an unregistered name does. Scenes are registered as a name with a build
 * callback; Load only requests the change, and the host's next Step carries it out. Listeners and
 * the build callback write to one event list, so its order is the order of the change.
 */
using Engine.Scenes;

namespace Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Load_replaces_the_scene_at_frame_end_keeps_survivors_and_notifies_in_order()
    {
        using var host = new HeadlessHost();
        var ctx = host.Context;
        var events = new List<string>();
        ctx.Scenes.Register("A", _ => new GameObject("a-root"));
        ctx.Scenes.Register("B", _ =>
        {
            // the old scene is gone before the new one is built
            events.Add(ctx.FindObject("a-root") is null ? "built-after-destroy" : "built-too-early");
            new GameObject("b-root");
        });
        ctx.Scenes.ActiveSceneChanged += (from, to) => events.Add($"changed {from.Name}->{to.Name}");
        ctx.Scenes.SceneLoaded += s => events.Add($"loaded {s.Name}");
        ctx.Scenes.OldSceneCleared += () => events.Add(ctx.FindObject("a-root") is null ? "cleared" : "cleared-too-early");
        ctx.Scenes.OldSceneCleared += () => throw new InvalidOperationException("a listener that fails");
        ctx.Scenes.LoadImmediately("A");

        var keeper = new GameObject("keeper");
        keeper.AddComponent<Marker>();
        keeper.KeepAcrossSceneLoads();
        // Never marked as kept itself; it survives because its parent is.
        var child = new GameObject("keeper-child");
        child.Transform.SetParent(keeper.Transform);
        var aRoot = ctx.FindObject("a-root");
        // The listeners were already attached when A was loaded, so its entries are removed before
        // the change under test.
        events.Clear();

        ctx.Scenes.Load("B");
        // The old scene is still intact until the frame runs.
        Assert.NotNull(ctx.FindObject("a-root"));
        host.Step();

        // a throwing listener is logged and the change goes on
        Assert.Equal(new[] { "cleared", "built-after-destroy", "changed A->B", "loaded B" }, events);
        Assert.True(aRoot == null);
        Assert.NotNull(ctx.FindObject("b-root"));
        Assert.False(keeper == null);
        Assert.False(child == null);
        Assert.NotNull(ctx.FindFirst<Marker>());
        Assert.Equal("B", ctx.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        using var host = new HeadlessHost();
        var logged = new List<LogEntry>();
        host.Context.Log.Logged += logged.Add;
        // Compared by reference afterwards, so even an equal scene put in its place would fail.
        var before = host.Context.Scenes.ActiveScene;
        host.Context.Scenes.Load("Nowhere");
        host.Step();
        Assert.Same(before, host.Context.Scenes.ActiveScene);
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere"));
    }
}
