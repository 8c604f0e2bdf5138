namespace BuildAudio.Dsp;

/// <summary>
/// A small stereo room: parallel damped combs into series all-passes per channel, the right
/// channel's delays offset so the tail is wide. Returns only the wet signal.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1103, 1187, 1279, 1361, 1423, 1489, 1559, 1621];
    private static readonly int[] AllPassLengths = [557, 443, 347, 227];
    private const int StereoOffset = 29;

    private readonly Channel _left;
    private readonly Channel _right;

    /// <param name="room">0 … 1: small to large (tail length).</param>
    /// <param name="damp">0 … 1: bright to dark tail.</param>
    public Reverb(double room, double damp)
    {
        double feedback = 0.5 + 0.45 * Math.Clamp(room, 0, 1);
        _left = new Channel(0, feedback, damp);
        _right = new Channel(StereoOffset, feedback, damp);
    }

    public (float Left, float Right) Process(float inLeft, float inRight)
    {
        // both channels hear the mono sum; the different delays decorrelate them
        float input = (inLeft + inRight) * 0.5f * 0.12f;
        return (_left.Process(input), _right.Process(input));
    }

    /// <summary>Wet signal of a whole clip, with <paramref name="tailSeconds"/> appended for the ring-out.</summary>
    public static StereoBuffer Wet(StereoBuffer dry, double room, double damp, double tailSeconds)
    {
        var reverb = new Reverb(room, damp);
        var wet = new StereoBuffer(dry.Length + Audio.Samples(tailSeconds));
        for (int i = 0; i < wet.Length; i++)
        {
            float l = i < dry.Length ? dry.Left[i] : 0f;
            float r = i < dry.Length ? dry.Right[i] : 0f;
            (wet.Left[i], wet.Right[i]) = reverb.Process(l, r);
        }
        return wet;
    }

    /// <summary>Adds reverb to a clip in place (growing it by the tail).</summary>
    public static void Apply(StereoBuffer buffer, double room, double damp, double wet, double tailSeconds)
    {
        var tail = Wet(buffer, room, damp, tailSeconds);
        buffer.AddStereo(tail, 0, wet);
    }

    private sealed class Channel
    {
        private readonly float[][] _combs;
        private readonly int[] _combIndex;
        private readonly float[] _combLow;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassIndex;
        private readonly float _feedback;
        private readonly float _damp;

        public Channel(int offset, double feedback, double damp)
        {
            _combs = CombLengths.Select(n => new float[n + offset]).ToArray();
            _combIndex = new int[_combs.Length];
            _combLow = new float[_combs.Length];
            _allPasses = AllPassLengths.Select(n => new float[n + offset]).ToArray();
            _allPassIndex = new int[_allPasses.Length];
            _feedback = (float)feedback;
            _damp = (float)(0.05 + 0.6 * Math.Clamp(damp, 0, 1));
        }

        public float Process(float input)
        {
            float sum = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                int idx = _combIndex[c];
                float output = line[idx];
                _combLow[c] = output * (1 - _damp) + _combLow[c] * _damp;
                line[idx] = input + _combLow[c] * _feedback;
                _combIndex[c] = idx + 1 == line.Length ? 0 : idx + 1;
                sum += output;
            }
            for (int a = 0; a < _allPasses.Length; a++)
            {
                var line = _allPasses[a];
                int idx = _allPassIndex[a];
                float buffered = line[idx];
                float output = buffered - sum;
                line[idx] = sum + buffered * 0.5f;
                _allPassIndex[a] = idx + 1 == line.Length ? 0 : idx + 1;
                sum = output;
            }
            return sum;
        }
    }
}
