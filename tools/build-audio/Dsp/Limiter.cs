namespace BuildAudio.Dsp;

/// <summary>
/// Look-ahead peak limiter that treats the buffer as a loop, so the gain at the seam is the
/// same on both sides and a looping track gets no step there.
/// </summary>
internal static class Limiter
{
    public static void ApplyLooped(StereoBuffer buffer, double ceiling, double lookaheadSeconds = 0.005, double releaseSeconds = 0.15)
    {
        int n = buffer.Length;
        int w = Math.Max(1, Audio.Samples(lookaheadSeconds));
        var required = new double[n];
        for (int i = 0; i < n; i++)
        {
            double peak = Math.Max(Math.Abs(buffer.Left[i]), Math.Abs(buffer.Right[i]));
            required[i] = peak > ceiling ? ceiling / peak : 1.0;
        }

        // each sample's gain must already be down when the peak w samples ahead arrives
        var ahead = new double[n];
        var window = new LinkedList<int>(); // indices (unwrapped) with increasing requirement: a sliding minimum
        for (int j = n + w - 1; j >= 0; j--)
        {
            double value = required[j % n];
            while (window.Count > 0 && required[window.Last!.Value % n] >= value) window.RemoveLast();
            window.AddLast(j);
            while (window.First!.Value > j + w) window.RemoveFirst();
            if (j < n) ahead[j] = required[window.First.Value % n];
        }

        // slow recovery; two laps so the seam sees the release coming from the loop's end
        double step = 1.0 / Audio.Samples(releaseSeconds);
        double g = 1.0;
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                g = Math.Min(ahead[i], g + step);
                ahead[i] = g;
            }
        }

        // averaging the last w values keeps the result under every requirement and removes the corners
        double sum = 0;
        for (int k = 1; k <= w; k++) sum += ahead[(n - k) % n];
        for (int i = 0; i < n; i++)
        {
            sum += ahead[i] - ahead[((i - w) % n + n) % n];
            double gain = sum / w;
            buffer.Left[i] = (float)(buffer.Left[i] * gain);
            buffer.Right[i] = (float)(buffer.Right[i] * gain);
        }
    }
}
