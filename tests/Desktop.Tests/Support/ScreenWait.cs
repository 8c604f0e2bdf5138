using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>
/// Takes screenshots until every expectation holds in one of them (the screen is animating in)
/// and fails with the last screenshot's findings when that never happens.
/// </summary>
internal static class ScreenWait
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    public static PngImage Until(GameRun game, string shot, params ScreenExpectation[] expectations) =>
        Until(game, shot, null, expectations);

    /// <summary>
    /// As <see cref="Until(GameRun, string, ScreenExpectation[])"/>, doing <paramref name="retry"/> again
    /// about once a second meanwhile, as a player taps a button again when the first tap came while it
    /// was still animating in and did not take.
    /// </summary>
    public static PngImage Until(GameRun game, string shot, Action? retry, params ScreenExpectation[] expectations)
    {
        var clock = Stopwatch.StartNew();
        var lastRetry = Stopwatch.StartNew();
        while (true)
        {
            PngImage image = game.Screenshot(shot);
            var failures = new List<string>();
            foreach (ScreenExpectation expectation in expectations)
            {
                if (!expectation.HoldsIn(image, out string report))
                {
                    failures.Add(report);
                }
            }

            if (failures.Count == 0)
            {
                return image;
            }

            Assert.True(clock.Elapsed < Limit, $"screen '{shot}' never showed what it should:\n" + string.Join('\n', failures));
            Thread.Sleep(100);
            if (retry != null && lastRetry.Elapsed > TimeSpan.FromSeconds(1))
            {
                retry();
                lastRetry.Restart();
            }
        }
    }

    /// <summary>Whether one fresh screenshot shows every expectation.</summary>
    public static bool Shows(GameRun game, string shot, params ScreenExpectation[] expectations)
    {
        PngImage image = game.Screenshot(shot);
        return expectations.All(e => e.HoldsIn(image, out _));
    }

    /// <summary>Watches for <paramref name="duration"/> and fails if any screenshot shows all of <paramref name="unwanted"/>.</summary>
    public static void Never(GameRun game, string shot, TimeSpan duration, params ScreenExpectation[] unwanted)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            PngImage image = game.Screenshot(shot);
            var reports = new List<string>();
            bool all = true;
            foreach (ScreenExpectation expectation in unwanted)
            {
                all &= expectation.HoldsIn(image, out string report);
                reports.Add(report);
            }

            Assert.False(all, $"screen '{shot}' showed what it should not:\n" + string.Join('\n', reports));
            Thread.Sleep(100);
        }
    }
}
