using Desktop.Tests.Probes;

namespace Desktop.Tests;

/// <summary>
/// Entry point of the probe: the tests start this assembly again as a child process to open a
/// real window or audio device, because DISPLAY and OpenAL's settings must be in the native
/// environment before MonoGame starts, and one process can host only one MonoGame game.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Desktop.Tests window-scene OUT.png W H | host-scene OUT-FOLDER W H | host-input W H | window-input W H | audio-tone SECONDS | audio-voice");
            return 2;
        }

        try
        {
            return args[0] switch
            {
                WindowSceneProbe.Name => WindowSceneProbe.Run(args[1..]),
                HostSceneProbe.Name => HostSceneProbe.Run(args[1..]),
                HostInputProbe.Name => HostInputProbe.Run(args[1..]),
                WindowInputProbe.Name => WindowInputProbe.Run(args[1..]),
                AudioToneProbe.Name => AudioToneProbe.Run(args[1..]),
                AudioVoiceProbe.Name => AudioVoiceProbe.Run(args[1..]),
                _ => Unknown(args[0]),
            };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static int Unknown(string probe)
    {
        Console.Error.WriteLine($"unknown probe '{probe}'");
        return 2;
    }
}
