using System.Diagnostics;
using System.Globalization;
using Engine.MonoGame;

namespace Desktop.Tests.Probes;

/// <summary>
/// Plays a 440 Hz tone through <see cref="OpenAlAudioOutput"/> for a given time, either from a
/// bare loop or from inside a running game window (the way the game itself will). Whatever
/// device OpenAL opens (the tests point it at its file writer) receives the tone; with none the
/// output's single log line is printed and the exit code is <see cref="SilentExitCode"/>.
/// </summary>
internal static class AudioToneProbe
{
    public const string Name = "audio-tone";
    public const string InWindow = "in-window";
    public const int SilentExitCode = 3;
    public const string LogPrefix = "log: ";
    public const double Frequency = 440;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1.0;
        var tone = new SineStream(Frequency, 0.5f);
        using var output = new OpenAlAudioOutput(tone, message => Console.WriteLine(LogPrefix + message));
        return args.Length > 1 && args[1] == InWindow ? PlayInWindow(output, seconds) : PlayInLoop(output, seconds);
    }

    private static int PlayInLoop(OpenAlAudioOutput output, double seconds)
    {
        if (!output.Start())
        {
            // a silent output must stay harmless, and quiet, to keep calling
            output.Start();
            output.Update();
            return SilentExitCode;
        }

        // no Game runs here, so nothing raises BufferNeeded: keep the queue full by polling
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            output.Update();
            Thread.Sleep(5);
        }

        Console.WriteLine($"submitted {output.BuffersSubmitted} buffers in {clock.Elapsed.TotalSeconds:F2} s");
        return 0;
    }

    private static int PlayInWindow(OpenAlAudioOutput output, double seconds)
    {
        var options = new DesktopWindowOptions { Title = "Desktop.Tests audio" };
        using var window = new DesktopWindow(options, DesktopPlatform.FromEnvironment(Console.WriteLine), Console.WriteLine);
        bool playing = false;
        double elapsed = 0;

        // the game's own frames drive the refills through BufferNeeded; nothing polls here
        window.Loaded = _ => playing = output.Start();
        window.FrameUpdate = dt =>
        {
            elapsed += dt;
            if (elapsed >= seconds)
            {
                window.Exit();
            }
        };

        window.Run();
        Console.WriteLine($"submitted {output.BuffersSubmitted} buffers in {elapsed:F2} s");
        return playing ? 0 : SilentExitCode;
    }
}
