namespace BuildAudio.Dsp;

/// <summary>A stereo float signal: the canvas every clip is mixed on before it is written.</summary>
internal sealed class StereoBuffer
{
    public StereoBuffer(int length)
    {
        Left = new float[length];
        Right = new float[length];
    }

    public float[] Left { get; private set; }

    public float[] Right { get; private set; }

    public int Length => Left.Length;

    public double Seconds => Length * Audio.Dt;

    public static StereoBuffer Of(double seconds) => new(Audio.Samples(seconds));

    /// <summary>
    /// Adds a mono layer with constant-power panning (−1 left … +1 right); grows to fit. A
    /// whole loop is added with <paramref name="fadeEnd"/> off, since its end runs on into its start.
    /// </summary>
    public StereoBuffer Add(float[] mono, double start = 0, double gain = 1, double pan = 0, bool fadeEnd = true)
    {
        int offset = Audio.Samples(start);
        EnsureLength(offset + mono.Length);
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        float gl = (float)(Math.Cos(angle) * gain * Math.Sqrt(2));
        float gr = (float)(Math.Sin(angle) * gain * Math.Sqrt(2));
        for (int i = 0; i < mono.Length; i++)
        {
            float v = fadeEnd ? mono[i] * EndFade(i, mono.Length) : mono[i];
            Left[offset + i] += v * gl;
            Right[offset + i] += v * gr;
        }
        return this;
    }

    /// <summary>Adds a mono layer spread wide by delaying one side a few milliseconds.</summary>
    public StereoBuffer AddWide(float[] mono, double start = 0, double gain = 1, double spreadSeconds = 0.007)
    {
        int offset = Audio.Samples(start);
        int delay = Audio.Samples(spreadSeconds);
        EnsureLength(offset + mono.Length + delay);
        for (int i = 0; i < mono.Length; i++)
        {
            float v = (float)(mono[i] * gain * EndFade(i, mono.Length));
            Left[offset + i] += v;
            Right[offset + delay + i] += v;
        }
        return this;
    }

    public StereoBuffer AddStereo(StereoBuffer other, double start = 0, double gain = 1)
    {
        int offset = Audio.Samples(start);
        EnsureLength(offset + other.Length);
        for (int i = 0; i < other.Length; i++)
        {
            Left[offset + i] += (float)(other.Left[i] * gain);
            Right[offset + i] += (float)(other.Right[i] * gain);
        }
        return this;
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Left[i] = (float)(Left[i] * gain);
            Right[i] = (float)(Right[i] * gain);
        }
    }

    public double Peak()
    {
        double peak = 0;
        for (int i = 0; i < Length; i++) peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return peak;
    }

    public void Resize(int length)
    {
        var l = Left;
        var r = Right;
        Array.Resize(ref l, length);
        Array.Resize(ref r, length);
        Left = l;
        Right = r;
    }

    public StereoBuffer Clone()
    {
        var copy = new StereoBuffer(Length);
        Array.Copy(Left, copy.Left, Length);
        Array.Copy(Right, copy.Right, Length);
        return copy;
    }

    /// <summary>
    /// A layer rendered into a fixed length may still be ringing at its last sample; the final
    /// 4 ms are faded so the cut never becomes a click in the mix.
    /// </summary>
    public static float EndFade(int i, int length)
    {
        int fade = Math.Min(length / 4, 176);
        int fromEnd = length - 1 - i;
        return fromEnd >= fade ? 1f : (float)(0.5 - 0.5 * Math.Cos(Math.PI * fromEnd / fade));
    }

    private void EnsureLength(int length)
    {
        if (length > Length) Resize(length);
    }
}
