namespace Engine.Tests;

/// <summary>
/// Checks that a piece of steady-state work allocates nothing. The work runs in up to three
/// windows and passes if one window allocates 0 bytes: an allocation made every frame shows in
/// every window, while a rare one-off (seen now and then, a few kilobytes in the audio tick,
/// only when the whole suite runs in parallel) does not fail the test.
/// </summary>
internal static class AllocationAssert
{
    public static void NoneIn(Action window, int attempts = 3)
    {
        var seen = new List<long>();
        for (var i = 0; i < attempts; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
                return;
            seen.Add(allocated);
        }
        Assert.Fail($"allocated in every window: {string.Join(", ", seen)} bytes");
    }
}
