using System.Diagnostics;

namespace BuildAudio.Output;

/// <summary>
/// Runs oggenc. The stream serial is fixed (oggenc picks a random one otherwise) so that the same
/// WAV always gives the same bytes and an unchanged clip never shows up as a change.
/// </summary>
internal static class OggEncoder
{
    public static void Encode(string wavPath, string oggPath, int quality)
    {
        var info = new ProcessStartInfo("oggenc")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--serial", "1", "-o", oggPath, wavPath })
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start oggenc");
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"oggenc failed on {wavPath}: {errors}");
        }
    }
}
