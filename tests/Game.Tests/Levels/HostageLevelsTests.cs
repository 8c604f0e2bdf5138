using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// The levels of the fifth world that bring hostages in: the first of them teaches the hostage with
/// its own tutorial, shown instead of the banner when the level opens.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HostageLevelsTests
{
    [Fact]
    public void The_first_hostage_level_opens_with_the_hostage_tutorial()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-hostage-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = new LevelSession(57, folder);
            string? shown = null;
            while (session.ReadyFrame < 0 && session.Frame < LevelSession.ReadyLimitFrames)
            {
                session.Step();
                shown ??= session.Engine.FindFirst<Game.UI.TutorialController>()?.GameObject.Name;
            }

            Assert.Equal("Tutorial_4", shown);
            Assert.True(session.ReadyFrame >= 0, "the level never took input after its tutorial");
            Assert.NotNull(session.Engine.FindObject("Hostage"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
