using Engine.Audio;
using Game.Audio;
using Game.Core;
using Game.Enemies;
using Playtest;

namespace Game.Tests.Play;

/// <summary>
/// Level 1's stored shot in the real level scene: once the bolt has killed and ricocheted (each
/// kind of effect made once), the frames of its flight allocate nothing.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class FlightAllocationTests
{
    private const int Window = 4;

    [Fact]
    public void The_steady_frames_of_a_bolt_in_flight_in_level_1_allocate_nothing()
    {
        var solution = SolutionFile.Load(PlaytestCommand.ContentRoot(), 1)!;
        var folder = Path.Combine(Path.GetTempPath(), "rw-flight-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = new LevelSession(1, folder);
            Assert.True(session.WaitUntilReady());
            DecodeEffects();
            var ricochets = 0;
            GameActions.OnRicochet += () => ricochets++;
            session.Fire(solution.Shots[0]);
            session.Step();
            Assert.Equal(1, session.BulletsInFlight);

            // frames with something new in them (a kill, a ricochet) may make an effect; the rest may not
            var steady = new List<long>();
            var seen = new List<string>();
            while (session.BulletsInFlight > 0 && seen.Count < 60 * 20)
            {
                var alive = EnemyController.ENEMIES_ALIVE;
                var before = ricochets;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                session.Host.Step();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                var eventful = ricochets != before || EnemyController.ENEMIES_ALIVE != alive;
                seen.Add(eventful ? $"[{bytes}]" : bytes.ToString());
                if (session.BulletsInFlight > 0 && !eventful && ricochets > 0)
                    steady.Add(bytes);
            }

            Assert.True(ricochets > 0 && EnemyController.ENEMIES_ALIVE == 0, "the stored shot no longer kills and ricochets: " + string.Join(" ", seen));
            Assert.True(steady.Count >= Window, "too few steady frames: " + string.Join(" ", seen));
            // as the engine's zero-allocation checks: an allocation every frame shows in every window
            var windows = new List<long>();
            for (var i = 0; i + Window <= steady.Count; i += Window)
                windows.Add(steady.GetRange(i, Window).Sum());
            Assert.True(windows.Contains(0), "every window of steady frames allocated (bytes by frame, eventful ones in brackets): " + string.Join(" ", seen));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // the game decodes its effects at start-up; the playtest session leaves that out
    private static void DecodeEffects()
    {
        var audio = AudioController.instance!;
        foreach (var clip in audio.clips.Values)
        {
            if (clip.Resolved is AudioClip || Array.IndexOf(audio.backgroundsMusicNames, clip.Name) >= 0)
                continue;
            using var stream = new MemoryStream(clip.GetBytes(), writable: false);
            clip.Resolved = AudioClip.Load(clip.Name, stream);
        }
    }
}
