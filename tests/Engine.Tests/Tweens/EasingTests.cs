/*
 * Checks the easing curves and the reading of their names. The end points are tested for each
 * member of Ease, taken from the enum itself, while the shape of the curves is compared with a
 * table of values at one half and one quarter. The name tests expect TryParse and Parse to agree,
 * the one by returning false and the other by throwing when a name is unknown.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a new member is covered here without any change. The table of
    /// formula values has to be extended by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Compared without a tolerance: tweens rely on landing exactly on their end value, so a
        // curve that ends at 0.9999999 is not good enough.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // progress outside 0..1 is clamped to the end points
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    // values of the textbook formulas (Penner's, with the usual Back and Elastic constants)
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.25f)]
    [InlineData(Ease.InSine, 0.292893219f, 0.0761204675f)]
    [InlineData(Ease.OutSine, 0.707106781f, 0.382683432f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.146446609f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.125f)]
    [InlineData(Ease.InCubic, 0.125f, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.875f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.0625f, 0.00390625f)]
    [InlineData(Ease.OutQuart, 0.9375f, 0.68359375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.03125f, 0.0009765625f)]
    [InlineData(Ease.OutQuint, 0.96875f, 0.762695312f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.03125f, 0.00552427173f)]
    [InlineData(Ease.OutExpo, 0.96875f, 0.823223305f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.133974596f, 0.0317541634f)]
    [InlineData(Ease.OutCirc, 0.866025404f, 0.661437828f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.0669872981f)]
    [InlineData(Ease.InBack, -0.0876975f, -0.0641365625f)]
    [InlineData(Ease.OutBack, 1.0876975f, 0.817409688f)]
    [InlineData(Ease.InOutBack, 0.5f, -0.0996818437f)]
    [InlineData(Ease.InElastic, -0.015625f, -0.00552427173f)]
    [InlineData(Ease.OutElastic, 1.015625f, 0.911611652f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.0119694444f)]
    [InlineData(Ease.InBounce, 0.234375f, 0.02734375f)]
    [InlineData(Ease.OutBounce, 0.765625f, 0.47265625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.1171875f)]
    public void Curves_match_the_standard_formulas_inside_the_range(Ease ease, float atHalf, float atQuarter)
    {
        // The in-out curves all pass through 0.5 at the half, so the quarter is what tells them
        // apart. InQuad, for example, gives 0.5 * 0.5 = 0.25 and 0.25 * 0.25 = 0.0625. Back and
        // Elastic rows go below 0 or above 1, so results must not be clamped.
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 5);
    }

    [Theory]
    [InlineData("easeOutBack", Ease.OutBack)]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("outback", Ease.OutBack)]
    [InlineData("ease-in-out-quad", Ease.InOutQuad)]
    [InlineData("EASE_IN_ELASTIC", Ease.InElastic)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeLinear", Ease.Linear)]
    public void Names_are_read_whatever_their_spelling(string name, Ease expected)
    {
        // Letter case, dashes, underscores and a leading "ease" must make no difference, so
        // "ease-in-out-quad" is read as InOutQuad.
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
        Assert.Equal(expected, Easing.Parse(name));
    }

    [Theory]
    [InlineData("easeSpring")]
    [InlineData("ease")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_names_are_refused(string? name)
    {
        // "ease" alone is refused because nothing is left after the prefix; null must give false
        // and not throw.
        Assert.False(Easing.TryParse(name, out _));
        // Assert.Throws wants this exact type, so an ArgumentNullException for the null name would
        // fail the test.
        Assert.Throws<ArgumentException>(() => Easing.Parse(name!));
    }
}
