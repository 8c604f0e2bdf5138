using BuildAudio.Dsp;

namespace BuildAudio.Music;

/// <summary>
/// Plays a score into exactly one loop of stereo audio. Whatever rings past the last bar
/// (note tails, the reverb) is folded onto the first bars, so the end runs on into the start
/// with no seam; the mix is then brought to the target loudness under a peak ceiling.
/// </summary>
internal static class MusicRenderer
{
    public const double TargetLufs = -14.0;
    public const double CeilingDb = -1.4;

    public static StereoBuffer Render(Score score, string name)
    {
        int loop = Audio.Samples(score.Seconds);
        var dry = new StereoBuffer(loop);
        var send = new StereoBuffer(loop);
        foreach (var voice in score.Voices)
        {
            var rng = Rng.ForName(name, Salt(voice.Name));
            var mono = RenderVoice(score, voice, loop, rng);
            dry.Add(mono, 0, voice.Gain, voice.Pan, fadeEnd: false);
            send.Add(mono, 0, voice.Gain * voice.Reverb, voice.Pan, fadeEnd: false);
        }

        // two laps through the room: the second starts with the first's tail already ringing
        var reverb = new Reverb(0.72, 0.45);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < loop; i++)
            {
                var (l, r) = reverb.Process(send.Left[i], send.Right[i]);
                if (lap == 1)
                {
                    dry.Left[i] += l;
                    dry.Right[i] += r;
                }
            }
        }

        foreach (var channel in new[] { dry.Left, dry.Right })
        {
            double mean = channel.Average(v => (double)v);
            for (int i = 0; i < loop; i++) channel[i] = (float)(channel[i] - mean);
        }

        // loudness first, then the limiter catches the plucks' peaks; a second pass corrects for what it took
        double ceiling = Audio.DbToGain(CeilingDb);
        for (int pass = 0; pass < 2; pass++)
        {
            dry.Scale(Audio.DbToGain(TargetLufs - Loudness.Integrated(dry)));
            Limiter.ApplyLooped(dry, ceiling);
        }
        return dry;
    }

    private static int Salt(string voice)
    {
        int salt = 17;
        foreach (char c in voice) salt = salt * 31 + c;
        return salt;
    }

    private static float[] RenderVoice(Score score, VoicePart voice, int loop, Rng rng)
    {
        var buffer = new float[loop];
        double barSeconds = score.BeatsPerBar * score.SecondsPerBeat;
        double sectionStart = 0;
        foreach (string sectionName in score.Form)
        {
            var section = score.Sections[sectionName];
            foreach (var note in section.Notes[voice.Name])
            {
                // a few milliseconds of looseness so the band does not sound quantised
                double jitter = voice.Instrument == "drums" ? rng.Range(-0.003, 0.003) : rng.Range(-0.006, 0.006);
                double start = sectionStart + note.Beat * score.SecondsPerBeat + jitter;
                double held = note.Length * score.SecondsPerBeat;
                double velocity = note.Velocity * rng.Range(0.92, 1.0);
                foreach (string sound in note.Sounds)
                {
                    var rendered = Instruments.Play(voice.Instrument, sound, held, velocity, rng);
                    int offset = (int)Math.Round(start * Audio.SampleRate);
                    for (int i = 0; i < rendered.Length; i++)
                    {
                        int k = ((offset + i) % loop + loop) % loop;
                        buffer[k] += rendered[i] * StereoBuffer.EndFade(i, rendered.Length);
                    }
                }
            }
            sectionStart += section.Bars * barSeconds;
        }
        return buffer;
    }
}
