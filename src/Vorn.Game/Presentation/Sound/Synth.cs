/*
 * Builds clips in memory by adding layers into one fixed-length buffer. Tone and Noise compute a
 * layer sample by sample and pass it to Mix, which wraps positions past the end back to the start;
 * Pad, Kick, Snare and Hat are presets made of those two. Layers may be added in any time order,
 * and ToClip then scales the sum into a PcmClip.
 */
namespace Vorn.Game.Presentation.Sound;

/// <summary>
/// A tiny additive synthesiser: tones with pitch sweeps and envelopes, filtered noise, all mixed
/// into a sample buffer that wraps around, so loops carry their tails into their start.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;
    /// <summary>
    /// Seeded, so the same calls in the same order give the same clip; each Noise call draws one
    /// value per sample, and an added call shifts the noise of those after it.
    /// </summary>
    private readonly Random noise;

    public Synth(double seconds, int seed = 1)
    {
        Samples = new float[(int)(seconds * SampleRate)];
        noise = new Random(seed);
    }

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    public float[] Samples { get; }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 81 gives 880 Hz.
    /// </summary>
    public static double NoteHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>A tone with an exponential pitch sweep, a linear attack and an exponential decay.</summary>
    public void Tone(double start, double duration, double hzFrom, double hzTo, Wave wave, float amp,
        double attack = 0.005, double decay = 0.2, double vibrato = 0)
    {
        int from = (int)(start * SampleRate), count = (int)(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double k = count > 1 ? i / (double)(count - 1) : 0;
            // The sweep moves by equal ratios: from 150 to 42 Hz, the midpoint is about 79 Hz, not
            // 96. Both ends must be above zero.
            double hz = hzFrom * Math.Pow(hzTo / hzFrom, k) * (1 + vibrato * Math.Sin(t * 2 * Math.PI * 5.5));
            // Phase is summed in cycles because the pitch changes along the way; multiplying the
            // current pitch by the time would bend the sweep.
            phase += hz / SampleRate;
            // The decay runs from the first sample, alongside the attack: with the defaults the
            // level at 0.005 s is about 0.975, not 1. The lower bounds avoid dividing by zero.
            double env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Exp(-t / Math.Max(decay, 1e-4));
            // Ramps the last 4 ms (about 176 samples) down, so a tone that has not decayed yet
            // ends without a click.
            double fade = Math.Min(1.0, (count - i) / (0.004 * SampleRate));
            Mix(from + i, (float)(Osc(wave, phase) * env * fade * amp));
        }
    }

    /// <summary>Noise through a low-pass filter whose cut-off sweeps from cutFrom to cutTo (Hz).</summary>
    public void Noise(double start, double duration, float amp, double cutFrom, double cutTo,
        double attack = 0.002, double decay = 0.1, bool highPass = false)
    {
        int from = (int)(start * SampleRate), count = (int)(duration * SampleRate);
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double k = count > 1 ? i / (double)(count - 1) : 0;
            double cut = cutFrom * Math.Pow(cutTo / cutFrom, k);
            // One-pole filter coefficient: at 7000 Hz it is about 0.63, so the output covers 63%
            // of the gap to the new noise value at each sample.
            double a = 1 - Math.Exp(-2 * Math.PI * cut / SampleRate);
            double white = noise.NextDouble() * 2 - 1;
            low += a * (white - low);
            // Subtracting the low-passed part from the noise leaves the high part.
            double v = highPass ? white - low : low;
            double env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Exp(-t / Math.Max(decay, 1e-4));
            double fade = Math.Min(1.0, (count - i) / (0.004 * SampleRate));
            Mix(from + i, (float)(v * env * fade * amp));
        }
    }

    /// <summary>A soft chord pad: detuned triangles with a slow swell.</summary>
    public void Pad(double start, double duration, int[] notes, float amp)
    {
        foreach (int n in notes)
        {
            double hz = NoteHz(n);
            // The two layers sit 0.3% below and above the note, so they beat slowly, about 2.6
            // times a second at 440 Hz.
            Tone(start, duration, hz * 0.997, hz * 0.997, Wave.Triangle, amp * 0.5f, duration * 0.3, duration * 1.4);
            Tone(start, duration, hz * 1.003, hz * 1.003, Wave.Sine, amp * 0.5f, duration * 0.25, duration * 1.4);
        }
    }

    public void Kick(double start, float amp)
    {
        Tone(start, 0.3, 150, 42, Wave.Sine, amp, 0.002, 0.12);
        Noise(start, 0.02, amp * 0.3f, 3000, 800, 0.001, 0.01);
    }

    public void Snare(double start, float amp)
    {
        Noise(start, 0.2, amp, 6000, 2500, 0.001, 0.07);
        Tone(start, 0.1, 220, 160, Wave.Triangle, amp * 0.4f, 0.001, 0.05);
    }

    public void Hat(double start, float amp) => Noise(start, 0.05, amp, 7000, 7000, 0.001, 0.015, highPass: true);

    /// <summary>Scales the mix so its loudest sample is at peak.</summary>
    public PcmClip ToClip(float peak = 0.9f)
    {
        // The tiny floor keeps an all-silent buffer from dividing by zero.
        float max = 1e-6f;
        foreach (float s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        float gain = peak / max;
        var result = new float[Samples.Length];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = Samples[i] * gain;
        }
        return new PcmClip(result, SampleRate);
    }

    private void Mix(int index, float value)
    {
        if (Samples.Length == 0)
        {
            return;
        }
        // The remainder of a negative index is negative in C#, hence the second step: with 100
        // samples, -1 becomes 99 and 105 becomes 5.
        Samples[((index % Samples.Length) + Samples.Length) % Samples.Length] += value;
    }

    private static double Osc(Wave wave, double phase)
    {
        // Only the fraction of a cycle matters: 2.25 becomes 0.25, where the sine is 1 and the
        // triangle 0.
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(p * 2 * Math.PI),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            // A square with rounded edges: less harsh than a hard one.
            Wave.Square => Math.Tanh(Math.Sin(p * 2 * Math.PI) * 4) * 0.8,
            _ => 2 * p - 1,
        };
    }
}
