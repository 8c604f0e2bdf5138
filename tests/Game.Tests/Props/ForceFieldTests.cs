/*
 * Drives the force-field prop through a real game host and checks its fill and open cycle, the
 * drawn size of its barrier, its lights and its effect on bolts. Field builds the prop from its
 * template with short timings, and the tests then step the host and read the component's state.
 * Record samples once per game step, while StepWatcher samples once per physics step, which is
 * what counting growth steps needs. Constructing the GameHost comes first in a test, because the
 * templates and the clock are reached through it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so tests that share game
/// state do not overlap.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ForceFieldTests
{
    /// <summary>
    /// Settings are written between Build and FinishConstruction, so the field already has them
    /// when construction completes. One cycle is then 0.1 s of filling and 1 s of being solid, 1.1
    /// s in all. The component is fetched again from the object that FinishConstruction returns.
    /// </summary>
    private static GravityFieldBehaviour Field(GameHost game, bool enableOnStart = true, bool visibleOnStart = false)
    {
        var template = game.Engine.Resources.Require<Engine.Content.Template>("Props/ForceField");
        var root = template.Build();
        var field = root.GetComponent<GravityFieldBehaviour>()!;
        field.enableOnStart = enableOnStart;
        field.visibleOnStart = visibleOnStart;
        field._fillTime = 0.1f;
        field._enableTime = 1f;
        return game.Engine.FinishConstruction(root, null).GetComponent<GravityFieldBehaviour>()!;
    }

    private sealed record Sample(double Time, bool Solid, bool ColliderOn, float Size);

    /// <summary>
    /// Steps until game time has advanced by the given seconds and takes one sample after each
    /// step, so the samples are in time order and the last one may lie slightly past the end. Zero
    /// seconds gives an empty list.
    /// </summary>
    private static List<Sample> Record(GameHost game, GravityFieldBehaviour field, float seconds)
    {
        var samples = new List<Sample>();
        var collider = field._collider!;
        var end = game.Engine.Time.GameTime + seconds;
        while (game.Engine.Time.GameTime < end)
        {
            game.Step();
            samples.Add(new Sample(game.Engine.Time.GameTime, field.fillAmount >= 1f, collider.Enabled, field.currentSize));
        }
        return samples;
    }

    [Fact]
    public void A_working_field_is_solid_for_its_enable_time_then_open_for_its_fill_time_again_and_again()
    {
        using var game = new GameHost();
        var field = Field(game);

        var samples = Record(game, field, 4.5f);

        // The collider must agree with the fill in every sample, including those right at a
        // change.
        Assert.All(samples, s => Assert.Equal(s.Solid, s.ColliderOn));
        // lengths of the solid and the open runs
        var runs = new List<(bool solid, double seconds)>();
        var start = 0;
        // The loop goes one past the last index so that the final run is closed too; testing i
        // against Count first keeps samples[i] in range. A run's length is the time from its first
        // to its last sample, about one step less than its true duration, which is why the lower
        // bounds below are loose.
        for (var i = 1; i <= samples.Count; i++)
        {
            if (i == samples.Count || samples[i].Solid != samples[start].Solid)
            {
                runs.Add((samples[start].Solid, samples[i - 1].Time - samples[start].Time));
                start = i;
            }
        }
        // The first and last runs are cut off by the recording, so their lengths mean nothing.
        // Four cycles of 1.1 s fit into 4.5 s, about eight runs, which leaves enough after
        // trimming.
        var inner = runs.Skip(1).SkipLast(1).ToList();
        Assert.True(inner.Count >= 5, $"{inner.Count} runs");
        Assert.All(inner.Where(r => r.solid), r => Assert.InRange(r.seconds, 0.93, 1.05));
        Assert.All(inner.Where(r => !r.solid), r => Assert.InRange(r.seconds, 0.05, 0.14));
    }

    [Fact]
    public void The_barrier_is_drawn_growing_over_seven_physics_steps_and_shrinking_over_seven()
    {
        using var game = new GameHost();
        var field = Field(game);
        var sizes = new List<float>();
        var watcher = new GameObject("Watcher").AddComponent<StepWatcher>();
        watcher.Watch = () => sizes.Add(field.currentSize);

        game.Host.RunSeconds(1.6f);

        // Counts sizes strictly between 0 and 1. Seven equal steps would pass 1/7 to 6/7 and reach
        // 1 on the seventh, hence six.
        var growing = sizes.SkipWhile(s => s == 0f).TakeWhile(s => s < 1f).Count();
        // Skips the growth and the full-size stretch, then counts up to the first zero, so a later
        // regrowth is not included.
        var shrinking = sizes.SkipWhile(s => s < 1f).SkipWhile(s => s >= 1f).TakeWhile(s => s > 0f).Count();
        Assert.Equal(6, growing);
        Assert.Equal(6, shrinking);
    }

    [Fact]
    public void Switched_off_while_it_is_still_growing_the_barrier_shrinks_away_instead_of_staying_drawn()
    {
        using var game = new GameHost();
        var field = Field(game);
        // Stops part-way through the growth, before the barrier has reached full size.
        game.Host.RunUntil(() => field.currentSize > 0.2f, maxFrames: 60);

        field.DisableGravityField();
        game.Host.RunSeconds(0.5f);

        Assert.Equal(0f, field.currentSize);
        Assert.False(field._collider!.Enabled);
        Assert.False(field.gravityFieldEnabled);
    }

    [Fact]
    public void A_field_not_working_stays_open_until_switched_on_and_one_shown_at_start_blocks_at_once()
    {
        using var game = new GameHost();
        var idle = Field(game, enableOnStart: false);
        var shown = Field(game, enableOnStart: false, visibleOnStart: true);
        game.Host.RunSeconds(1f);
        Assert.False(idle._collider!.Enabled);
        Assert.Equal(0f, idle.currentSize);
        Assert.True(shown._collider!.Enabled);
        Assert.Equal(1f, shown.currentSize);

        idle.EnableGravityField();
        game.Host.RunSeconds(0.3f);

        Assert.True(idle._collider.Enabled);
        Assert.Equal(1f, idle.currentSize);
    }

    [Fact]
    public void The_emitter_lights_brighten_with_the_charge()
    {
        using var game = new GameHost();
        var field = Field(game);
        // Slows the fill from 0.1 s to 1 s before the first step, so half a second later the
        // charge, and with it the lights' alpha, should be near one half.
        field._fillTime = 1f;
        var lights = field.gravityFieldAnimation!.chargeRenderers;
        Assert.Equal(2, lights.Length);

        game.Host.RunSeconds(0.5f);

        Assert.All(lights, l => Assert.InRange(l.Color.A, 0.4f, 0.6f));
        Assert.All(lights, l => Assert.True(l.Enabled && l.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_solid_field_stops_a_bolt_and_an_open_one_lets_it_through()
    {
        using var game = new GameHost();
        // A field shown at start but not enabled stays solid, and one with neither stays open, so
        // no cycle changes the outcome while the bolts fly.
        var solid = Field(game, enableOnStart: false, visibleOnStart: true);
        solid.Transform.Position = new Vector2(3f, 0f);
        var open = Field(game, enableOnStart: false);
        open.Transform.Position = new Vector2(-3f, 0f);
        game.Step();

        var right = PropScene.Bolt(game, Vector2.Zero, Vector2.UnitX);
        var left = PropScene.Bolt(game, new Vector2(0f, 1f), -Vector2.UnitX);
        game.Host.RunSeconds(0.3f);

        // The bolt was fired along +X, so a negative X velocity means it was turned back.
        Assert.True(right.physicalBody!.Velocity.X < 0f);
        // The open field stands at x = -3; being beyond -4 proves the bolt went through it.
        Assert.True(left.Transform.Position.X < -4f);
    }
}

/// <summary>Runs a callback after every physics step's contacts.</summary>
internal sealed class StepWatcher : Component
{
    public Action? Watch;

    protected override void OnFixedUpdate() => Watch?.Invoke();
}
