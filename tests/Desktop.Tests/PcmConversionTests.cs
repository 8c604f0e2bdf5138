/*
 * Checks how OpenAlAudioOutput turns float samples into 16-bit PCM, two bytes per sample.
 */
using System.Buffers.Binary;
using Engine.MonoGame;

namespace Desktop.Tests;

public class PcmConversionTests
{
    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. Results are rounded:
    /// 0.25 × 32767 = 8191.75 becomes 8192.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.5f, 32767)] // clipped, not wrapped round to negative
    [InlineData(-7f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_clipped_little_endian_16_bit(float sample, short expected)
    {
        Span<byte> pcm = stackalloc byte[4];
        OpenAlAudioOutput.ConvertToPcm16([0.25f, sample], pcm);

        Assert.Equal(8192, BinaryPrimitives.ReadInt16LittleEndian(pcm));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(pcm[2..]));
    }
}
