namespace Desktop.Tests.Support;

/// <summary>
/// One thing a screenshot should show: a region (window pixels) whose dominant colour is, or is
/// not, a reference colour, covering at least a share of the region.
/// </summary>
internal sealed record ScreenExpectation(string What, ScreenRect Region, ScreenColor Reference, bool Present = true, double MinShare = 0.4)
{
    public const int Tolerance = 24;

    public bool HoldsIn(PngImage image, out string report)
    {
        ScreenColor seen = ScreenColor.Dominant(image, Region);
        bool matches = seen.IsNear(Reference, Tolerance) && seen.Share >= MinShare;
        report = $"{What} at {Region}: {(Present ? "expected" : "not expected")} {Reference.R}, {Reference.G}, {Reference.B}; saw {seen}";
        return matches == Present;
    }
}
