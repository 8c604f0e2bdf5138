using Engine;
using Game.Platform;

namespace Game.Tests;

/// <summary>
/// A headless engine with the game installed over a fresh data folder of its own, deleted on
/// dispose. Tests build scenes in it or load the game's content; it is the engine made current.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(int seed = 1, int screenWidth = 1080, int screenHeight = 1920, string language = "English")
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "rw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Platform = new LocalGamePlatform(DataFolder, language);
        Host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Engine.MakeCurrent();
        // tests replay the same frames on every run, so the start-up reseed from the clock stays off
        Game.Core.Globals.DeterministicRandom = true;
        // decoding every effect up front is for smooth frames in the game, not for hundreds of short tests
        Game.Audio.AudioController.PreloadEffects = false;
        // a game server running on this machine must not reach into these tests
        Game.Core.Globals.ServerAddressOverride = "";
        GameSetup.Install(Engine, Platform);
    }

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Context;

    public LocalGamePlatform Platform { get; }

    public string DataFolder { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        GameSetup.ResetStatics();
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
