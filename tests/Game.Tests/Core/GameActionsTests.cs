/*
 * Checks how long registrations on the static GameActions channels last: through a scene load, and
 * up to GameSetup.ResetStatics. The first test sets a component that unregisters when destroyed
 * beside a bare callback that does not, and compares their counts. The second finds channels and
 * hooks by reflection, fills them all and expects them empty after the reset.
 */
using System.Linq.Expressions;
using System.Reflection;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Listens to the hub the way level actors do: from creation to destruction.</summary>
public sealed class HubListener : Component
{
    /// <summary>
    /// Static, so it can still be read once the component is gone; a test has to zero it before
    /// use.
    /// </summary>
    public static int Heard;

    protected override void OnCreated() => GameActions.OnEnemyDie.Register(OnEnemyDie);

    protected override void OnDestroyed() => GameActions.OnEnemyDie.Unregister(OnEnemyDie);

    private void OnEnemyDie() => Heard++;
}

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which the static channels
/// and the counter depend on.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameActionsTests
{
    [Fact]
    public void The_hub_outlives_a_scene_load_and_a_listener_of_the_old_scene_is_not_called()
    {
        using var game = new GameHost();
        game.Engine.Scenes.Register("Next", _ => { });
        HubListener.Heard = 0;
        var survivorHeard = 0;
        // Nothing unregisters this callback, so its count of 2 at the end proves the second Rise
        // reached the channel, and that the other listener's 1 is due to its removal.
        GameActions.OnEnemyDie.Register(() => survivorHeard++);
        new GameObject("Actor").AddComponent<HubListener>();
        GameActions.OnEnemyDie.Rise();
        Assert.Equal(1, HubListener.Heard);

        game.Engine.Scenes.LoadImmediately("Next");
        game.Step();
        GameActions.OnEnemyDie.Rise();

        Assert.Equal(1, HubListener.Heard);
        Assert.Equal(2, survivorHeard);
    }

    [Fact]
    public void Resetting_the_game_empties_every_channel_and_hook()
    {
        using var game = new GameHost();
        var fields = typeof(GameActions).GetFields(BindingFlags.Public | BindingFlags.Static);
        var channels = fields.Where(f => f.FieldType.GetProperty("ObserverCount") is not null).ToList();
        var hooks = fields.Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType)).ToList();
        // A new channel must be counted here.
        Assert.Equal(16, channels.Count);
        Assert.NotEmpty(hooks);
        foreach (var channel in channels)
            channel.FieldType.GetMethod("Register")!.Invoke(channel.GetValue(null), [null]);
        foreach (var hook in hooks)
        {
            // Hooks differ in their parameters, so an empty lambda is compiled to fit each
            // signature.
            var parameters = hook.FieldType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            hook.SetValue(null, Expression.Lambda(hook.FieldType, Expression.Empty(), parameters).Compile());
        }

        GameSetup.ResetStatics();

        Assert.All(channels, c => Assert.Equal(0, (int)c.FieldType.GetProperty("ObserverCount")!.GetValue(c.GetValue(null))!));
        Assert.All(hooks, h => Assert.Null(h.GetValue(null)));
    }
}
