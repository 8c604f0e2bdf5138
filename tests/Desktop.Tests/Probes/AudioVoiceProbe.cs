using System.Diagnostics;
using Engine.Audio;
using Engine.MonoGame;

namespace Desktop.Tests.Probes;

/// <summary>
/// Plays the engine's own output (a mixer through the master limiter) and, once the output has
/// started, plays a 440 Hz voice from the probe's main thread, which then only polls the output as
/// a frame loop would. Prints how many reads of the mix each thread made after the start, for
/// the test to check that the polling thread never mixed.
/// </summary>
internal static class AudioVoiceProbe
{
    public const string Name = "audio-voice";
    public const double Frequency = 440;

    public static int Run(string[] args)
    {
        var mixer = new AudioMixer(4);
        var tap = new ThreadTap(new MasterLimiter(mixer));
        using var output = new OpenAlAudioOutput(tap, Console.WriteLine);
        if (!output.Start())
        {
            return AudioToneProbe.SilentExitCode;
        }

        tap.Watch(Environment.CurrentManagedThreadId);
        var frames = 44100;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * (float)Frequency * i / 44100);
        }

        AudioVoice voice = mixer.Voices[0];
        voice.Clip = AudioClip.FromSamples("tone", 44100, 1, samples);
        voice.Loop = true;
        voice.Play();

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1.2)
        {
            output.Update();
            Thread.Sleep(16);
        }

        Console.WriteLine($"reads on the polling thread: {tap.WatchedReads}");
        Console.WriteLine($"reads on the mixing thread: {tap.OtherReads}");
        Console.WriteLine($"blocks submitted: {output.BuffersSubmitted}, late: {output.LateBlocks}");
        Console.WriteLine($"mixing thread is the output's: {tap.LastReader == output.MixingThread?.ManagedThreadId}");
        return 0;
    }

    private sealed class ThreadTap(IAudioStream source) : IAudioStream
    {
        private volatile int _watched = -1;
        private int _watchedReads;
        private int _otherReads;

        public int SampleRate => source.SampleRate;

        public int Channels => source.Channels;

        public int WatchedReads => Volatile.Read(ref _watchedReads);

        public int OtherReads => Volatile.Read(ref _otherReads);

        public int LastReader { get; private set; }

        public void Watch(int thread) => _watched = thread;

        public void Read(Span<float> interleaved)
        {
            int thread = Environment.CurrentManagedThreadId;
            if (thread == _watched)
            {
                Interlocked.Increment(ref _watchedReads);
            }
            else if (_watched != -1)
            {
                Interlocked.Increment(ref _otherReads);
                LastReader = thread;
            }

            source.Read(interleaved);
        }
    }
}
