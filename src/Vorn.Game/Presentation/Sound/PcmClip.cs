/*
 * Holds a mono clip's samples with their rate, and converts them to the bytes a sound card upload
 * takes.
 */
namespace Vorn.Game.Presentation.Sound;

/// <summary>A mono clip as float samples in -1..1.</summary>
public sealed class PcmClip(float[] samples, int sampleRate)
{
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public double Seconds => Samples.Length / (double)SampleRate;

    public byte[] ToPcm16()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            // 1.0 becomes 32767 and 1.2 is clamped there too, instead of wrapping to a negative
            // value; the low byte is written first.
            short s = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue);
            bytes[i * 2] = (byte)(s & 0xFF);
            bytes[i * 2 + 1] = (byte)((s >> 8) & 0xFF);
        }
        return bytes;
    }
}
