using Engine;
using Game;
using Game.Core;
using Game.Platform;
using LittleRequester;

namespace Server.Tests.Support;

/// <summary>
/// A headless engine with the game installed over a fresh data folder, pointed at a server. The
/// player has answered the consent question unless a test says otherwise.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(string? serverAddress, bool consentGiven = true, int screenWidth = 1080, int screenHeight = 1920)
    {
        ScreenCentre = new System.Numerics.Vector2(screenWidth / 2f, screenHeight / 2f);
        DataFolder = Path.Combine(Path.GetTempPath(), "rw-server-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Platform = new LocalGamePlatform(DataFolder);
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Engine.MakeCurrent();
        Globals.DeterministicRandom = true;
        Game.Audio.AudioController.PreloadEffects = false;
        Globals.ServerAddressOverride = serverAddress ?? "";
        GameSetup.Install(Engine, Platform);
        Game.Persistence.UserPreferences.instance!.playerData.RODOAccepted = consentGiven;
    }

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Context;

    public LocalGamePlatform Platform { get; }

    public string DataFolder { get; }

    public System.Numerics.Vector2 ScreenCentre { get; }

    /// <summary>Whether a press in the middle of the screen lands on <paramref name="panel"/>.</summary>
    public bool PressLandsOn(Component panel) =>
        Engine.Ui.Raycast(ScreenCentre)?.GameObject.Transform.IsChildOf(panel.Transform) == true;

    public LittleHttpNetworkRequester Requester => LittleHttpNetworkRequester.instance!;

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. The network answers in real time, so frames
    /// are paced a little; the limit only keeps a broken test from hanging.
    /// </summary>
    public void RunUntil(Func<bool> done, double limitSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the game did not get there in " + limitSeconds + " s");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for a while of real time, so answers that should not come have had time to.</summary>
    public void RunRealSeconds(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        GameSetup.ResetStatics();
        Globals.ServerAddressOverride = null;
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // a file still open on a slow disk; the temporary folder is cleaned by the system later
        }
    }
}
