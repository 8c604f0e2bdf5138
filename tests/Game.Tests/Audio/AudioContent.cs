/*
 * Builds a temporary content root for audio tests: the constructor writes one WAV tone per clip
 * and an AudioLibrary.json that lists the clip paths in the order given, and Dispose deletes the
 * folder. Tests hand Root to the engine as its content root.
 */
using System.Text;

namespace Game.Tests.Audio;

/// <summary>A throwaway content folder holding an audio library of short generated WAV tones.</summary>
internal sealed class AudioContent : IDisposable
{
    public AudioContent(params (string path, float seconds)[] clips)
    {
        Root = Path.Combine(Path.GetTempPath(), "rw-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        var paths = new List<string>();
        foreach (var (path, seconds) in clips)
        {
            var file = Path.Combine(Root, path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // A path given twice keeps its first tone but is still listed twice in the library.
            if (!File.Exists(file))
                File.WriteAllBytes(file, Tone(seconds));
            paths.Add("\"" + path + "\"");
        }
        File.WriteAllText(Path.Combine(Root, "AudioLibrary.json"), "{ \"clips\": [" + string.Join(", ", paths) + "] }");
    }

    public string Root { get; }

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still open, is left
        // behind and does not fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static byte[] Tone(float seconds)
    {
        const int rate = 44100;
        var frames = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size counts the bytes after this field: 36 of header plus two per frame. A 0.3
        // s tone has 13230 frames, so it is 36 + 26460 = 26496.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
            w.Write((short)(MathF.Sin(i * 2f * MathF.PI * 440f / rate) * 3000f));
        w.Flush();
        return stream.ToArray();
    }
}
