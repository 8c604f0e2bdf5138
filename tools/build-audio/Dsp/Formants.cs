namespace BuildAudio.Dsp;

/// <summary>The first three formant frequencies of a vowel, in hertz, for an adult-sized voice.</summary>
internal readonly record struct Formants(double F1, double F2, double F3)
{
    public static Formants Of(char vowel) => vowel switch
    {
        'a' => new(780, 1240, 2500),
        'e' => new(530, 1800, 2500),
        'i' => new(300, 2250, 3000),
        'o' => new(480, 850, 2450),
        'u' => new(330, 720, 2350),
        'y' => new(400, 1500, 2400), // a lazy neutral "uh"
        _ => throw new ArgumentException($"unknown vowel '{vowel}'"),
    };

    public static Formants Lerp(Formants a, Formants b, double u) =>
        new(a.F1 + (b.F1 - a.F1) * u, a.F2 + (b.F2 - a.F2) * u, a.F3 + (b.F3 - a.F3) * u);

    /// <summary>A vowel glide: (time, vowel) points, blended linearly between them.</summary>
    public static Func<double, Formants> Path(params (double T, char Vowel)[] points) => t =>
    {
        if (t <= points[0].T) return Of(points[0].Vowel);
        for (int i = 1; i < points.Length; i++)
        {
            if (t < points[i].T)
            {
                double u = (t - points[i - 1].T) / (points[i].T - points[i - 1].T);
                return Lerp(Of(points[i - 1].Vowel), Of(points[i].Vowel), u);
            }
        }
        return Of(points[^1].Vowel);
    };
}
