/*
 * Checks how a Singleton component is found, created, logged and ended through its static instance
 * property. Each test starts a GameHost first, because the log, the scenes and the objects all
 * belong to its engine, and then attaches a LogCapture to that engine. The collection attribute
 * keeps these tests from running in parallel with other classes of the same collection, which
 * matters because instance is static and shared by the whole process.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public sealed class ProbeService : Singleton<ProbeService>
{
    public bool CreatedHookRan;

    protected override void OnCreated() => CreatedHookRan = true;
}

/// <summary>
/// A type of its own, so static state in the generic base is held apart from that of ProbeService.
/// </summary>
public sealed class PlacedService : Singleton<PlacedService>;

[Collection(GameStateCollection.Name)]
public sealed class SingletonTests
{
    [Fact]
    public void First_use_creates_one_lasting_service_whose_set_up_has_run_and_says_so_once()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        game.Engine.Scenes.Register("Elsewhere", _ => { });

        var first = ProbeService.instance;
        var second = ProbeService.instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(first.CreatedHookRan);
        var name = "(singleton) " + typeof(ProbeService).FullName;
        Assert.Equal(name, first.GameObject.Name);
        // Comparing the whole list also proves that the second read of instance logged nothing at
        // this level.
        Assert.Equal(
            ["[Singleton] An instance of " + typeof(ProbeService) + " is needed in the scene, so '" + name + " (GameObject)' was created with DontDestroyOnLoad."],
            log.At(LogLevel.Info));

        // The load and the step after it would take an ordinary scene object away, so a live
        // service here shows that the lasting mark works.
        game.Engine.Scenes.LoadImmediately("Elsewhere");
        game.Step();
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, ProbeService.instance);
        Assert.Single(game.Engine.FindAll<ProbeService>());
    }

    [Fact]
    public void A_service_placed_in_the_scene_is_used_and_named_in_the_log()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var placed = new GameObject("Placed").AddComponent<PlacedService>();

        Assert.Same(placed, PlacedService.instance);
        Assert.Equal(["[Singleton] Using instance already created: Placed"], log.Messages);
    }

    [Fact]
    public void Two_placed_services_log_the_error_and_one_of_them_is_used()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var one = new GameObject("One").AddComponent<PlacedService>();
        var two = new GameObject("Two").AddComponent<PlacedService>();

        var found = PlacedService.instance;

        // Either component is accepted, so the test does not tie the singleton to a search order.
        Assert.Contains(found, new[] { one, two });
        Assert.Equal(
            ["[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."],
            log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Info));
    }

    [Fact]
    public void After_its_component_is_destroyed_the_service_is_gone_for_the_run_and_is_not_recreated()
    {
        using var game = new GameHost();
        var service = ProbeService.instance!;
        // The step after Destroy lets the removal take effect before instance is read again.
        GameObject.Destroy(service.GameObject);
        game.Step();
        // Attached only now, so the line logged when the service was created stays out of the
        // capture.
        using var log = new LogCapture(game.Engine);

        Assert.Null(ProbeService.instance);
        Assert.Null(ProbeService.instance);

        var warning = "[Singleton] Instance 'ProbeService' already destroyed on application quit. Won't create again - returning null.";
        // Two reads give two warnings: the refusal is repeated on each read, not logged once.
        Assert.Equal([warning, warning], log.At(LogLevel.Warning));
        Assert.Empty(game.Engine.FindAll<ProbeService>(includeInactive: true));
    }

    [Fact]
    public void A_destroyed_duplicate_also_ends_the_service_for_the_run()
    {
        using var game = new GameHost();
        var service = ProbeService.instance!;
        var duplicate = new GameObject("Duplicate").AddComponent<ProbeService>();
        // Only the duplicate component is destroyed. The service itself stays alive, yet instance
        // turns null, so the end of the run is recorded for the type and not for one object.
        GameObject.Destroy(duplicate);
        game.Step();

        Assert.True(EngineObject.IsAlive(service));
        Assert.Null(ProbeService.instance);
    }

    [Fact]
    public void A_fresh_game_in_the_same_process_forgets_the_quit_flag_and_the_old_instance()
    {
        ProbeService? old;
        // The block disposes the first host before the next one starts; the null read inside it
        // proves that the quit flag was really set beforehand.
        using (var game = new GameHost())
        {
            old = ProbeService.instance;
            GameObject.Destroy(old!.GameObject);
            game.Step();
            Assert.Null(ProbeService.instance);
        }

        using var next = new GameHost();
        var fresh = ProbeService.instance;
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
    }
}
