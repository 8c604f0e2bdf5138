/*
 * Checks the time helpers: the arithmetic, comparison and saved form of SerializableTimeSpan, the
 * short text of FormatSeconds, and the time scale set through TimeManager. The span tests hold on
 * to one rule: overflow is carried into the next larger unit, but a negative part stays where it
 * is. Only the time scale test needs a GameHost, since it reads the engine's clock and loads a
 * scene.
 */
using Game.Core;
using Game.Persistence;

namespace Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public sealed class TimeUtilitiesTests
{
    /// <summary>
    /// Reads the three fields directly, so a span's parts can be checked without relying on its own
    /// ToString.
    /// </summary>
    private static string Text(SerializableTimeSpan span) => $"{span.Hours}:{span.Minutes}:{span.Seconds}";

    /// <summary>
    /// For example, 0:59:0 plus 3660 seconds carries 61 minutes, making 120 minutes and so 2:0:0.
    /// Taking 40 minutes from 0:30:0 leaves -10 minutes and touches no hour.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, "s", 59, "0:1:29")]
    [InlineData(0, 59, 0, "s", 3600, "1:59:0")]
    [InlineData(1, 59, 0, "s", 60, "2:0:0")]
    [InlineData(0, 59, 0, "s", 3660, "2:0:0")]
    [InlineData(0, 1, 5, "s", -10, "0:1:-5")]    // no borrow
    [InlineData(0, 59, 50, "s", 10, "1:0:0")]     // a carried minute carries into the hour
    [InlineData(1, 2, 3, "s", 0, "1:2:3")]
    [InlineData(0, 30, 0, "m", 95, "2:5:0")]
    [InlineData(0, 30, 0, "m", -40, "0:-10:0")]
    [InlineData(5, 0, 0, "h", -2, "3:0:0")]
    [InlineData(0, 0, 0, "h", 70, "70:0:0")]
    public void Adding_carries_upwards_and_never_borrows(int h, int m, int s, string unit, int amount, string expected)
    {
        var span = new SerializableTimeSpan(h, m, s);
        var returned = unit switch
        {
            "s" => span.AddSeconds(amount),
            "m" => span.AddMinutes(amount),
            _ => span.AddHours(amount),
        };
        // The add methods change the span in place and return that same object, so calls can be
        // chained but the caller's value is altered.
        Assert.Same(span, returned);
        Assert.Equal(expected, Text(span));
    }

    /// <summary>
    /// One argument is total seconds, two are minutes and seconds. For 61, 61 the minutes give
    /// 1:1:0, then 61 seconds carry one more minute, giving 1:2:1.
    /// </summary>
    public static TheoryData<SerializableTimeSpan, string> Constructed => new()
    {
        { new SerializableTimeSpan(), "0:0:0" },
        { new SerializableTimeSpan(3725), "1:2:5" },
        { new SerializableTimeSpan(61, 61), "1:2:1" },
        { new SerializableTimeSpan(1, 59, 60), "2:0:0" },
        { new SerializableTimeSpan(0, 0, -5), "0:0:-5" },
    };

    [Theory]
    [MemberData(nameof(Constructed))]
    public void Constructors_apply_the_add_rules_hours_then_minutes_then_seconds(SerializableTimeSpan span, string expected)
    {
        Assert.Equal(expected, Text(span));
        Assert.Equal(expected, span.ToString());
    }

    // built from the saved form, so a record such as 0:0:60 can exist as the file holds it
    private static SerializableTimeSpan Saved(int h, int m, int s) =>
        SaveJson.Deserialize<SerializableTimeSpan>($"{{\"_hours\":{h},\"_minutes\":{m},\"_seconds\":{s}}}")!;

    /// <summary>
    /// 0:1:-5 and 0:0:55 both total 55 seconds, so &lt;= and &gt;= are true while == is false. Code
    /// must not take "neither less nor greater" to mean equal.
    /// </summary>
    [Theory]
    // left h:m:s, right h:m:s, sign of the order, whether ==
    [InlineData(0, 1, 0, 0, 0, 60, 0, false)]
    [InlineData(0, 1, -5, 0, 0, 55, 0, false)]
    [InlineData(2, 0, 0, 2, 0, 0, 0, true)]
    [InlineData(1, 0, 0, 0, 59, 59, 1, false)]
    [InlineData(0, 0, 1, 0, 0, 2, -1, false)]
    public void Order_follows_total_seconds_while_equality_compares_fields(int h1, int m1, int s1, int h2, int m2, int s2, int order, bool equal)
    {
        var a = Saved(h1, m1, s1);
        var b = Saved(h2, m2, s2);
        // Shows that loading leaves the fields as written; if 0:1:-5 were folded to 0:0:55, its
        // row would no longer test unequal fields.
        Assert.Equal($"{h1}:{m1}:{s1}", Text(a));

        Assert.Equal(order < 0, a < b);
        Assert.Equal(order <= 0, a <= b);
        Assert.Equal(order > 0, a > b);
        Assert.Equal(order >= 0, a >= b);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // The cast picks the Equals overload that takes an object, so it is held to the same
        // answer as the operator.
        Assert.Equal(equal, a.Equals((object)b));
    }

    [Fact]
    public void The_saved_form_holds_the_three_fields_only()
    {
        Assert.Equal("{\"_hours\":2,\"_minutes\":5,\"_seconds\":7}", SaveJson.Serialize(new SerializableTimeSpan(2, 5, 7)));
    }

    [Fact]
    public void Equals_is_false_for_null_and_other_types_and_the_duration_matches()
    {
        var span = new SerializableTimeSpan(2, 5, 7);
        Assert.False(span.Equals(null));
        Assert.False(span.Equals("2:5:7"));
        Assert.False(span == null);
        Assert.Equal(new TimeSpan(2, 5, 7), span.ToTimeSpan());
    }

    /// <summary>
    /// Smaller units are dropped, not rounded: 3725 is 1h 2min with 5 seconds left out. Hours do
    /// not roll into days, as 90061 gives 25h. Negative values keep the seconds form down to -59
    /// and become empty from -60.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h 2min")]
    [InlineData(3600, "1h 0min")]
    [InlineData(90061, "25h 1min")]
    [InlineData(3599, "59min")]
    [InlineData(125, "2min")]
    [InlineData(60, "1min")]
    [InlineData(59, "59s")]
    [InlineData(45, "45s")]
    [InlineData(0, "0s")]
    [InlineData(-59, "-59s")]
    [InlineData(-60, "")]
    [InlineData(-4000, "")]
    public void FormatSeconds_gives_the_short_remaining_time(int seconds, string expected)
    {
        Assert.Equal(expected, StringFormater.FormatSeconds(seconds));
    }

    [Fact]
    public void The_time_scale_moves_the_physics_step_with_it_and_a_scene_load_returns_to_normal()
    {
        using var game = new GameHost();
        game.Engine.Scenes.Register("Next", _ => { });
        var time = game.Engine.Time;

        TimeManager.SetTimeScale(0.5f);
        // The physics step is the normal 0.02 times the scale, so 0.5 gives 0.01 and a scale of 0
        // gives 0.
        Assert.Equal((0.5f, 0.01f), (time.TimeScale, time.FixedDeltaTime));

        TimeManager.SetTimeScale(0f);
        Assert.Equal((0f, 0f), (time.TimeScale, time.FixedDeltaTime));
        var frozenAt = time.GameTime;
        game.Step(5);
        Assert.Equal(frozenAt, time.GameTime);

        // The scale is still 0 here, so the load has to go through and restore normal time while
        // game time stands still.
        game.Engine.Scenes.Load("Next");
        game.Step();
        Assert.Equal((1f, 0.02f), (time.TimeScale, time.FixedDeltaTime));

        TimeManager.SetTimeScale(0f);
        TimeManager.ResetTimeScale();
        Assert.Equal((1f, 0.02f), (time.TimeScale, time.FixedDeltaTime));
    }
}
