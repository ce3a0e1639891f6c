namespace Vorn.Game.Presentation.Sound;

/// <summary>
/// Keeps the mix under full scale. The card adds the voices up, so the loudest the mix can get is
/// the sum of the playing voices' peaks times their gains: each new one-shot is let in at its own
/// gain while that sum stays under the ceiling, turned down to fit when it would not, and left out
/// only when even a faint copy would not fit (a salvo of a dozen shots in one instant).
/// </summary>
public sealed class MixLimiter
{
    /// <summary>Headroom: the mix's worst case stays this far under full scale.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>A voice turned down below this share of its asked gain is not worth playing.</summary>
    public const float LeastShare = 0.25f;

    private readonly List<(double Ends, float Level)> voices = new(64);

    /// <summary>The level the steady channels (music, the looping effect) may reach at most.</summary>
    public float SteadyLevel { get; set; }

    /// <summary>The worst case of the mix at <paramref name="now"/>: steady channels and the one-shots still sounding.</summary>
    public float Level(double now)
    {
        voices.RemoveAll(v => v.Ends <= now);
        float level = SteadyLevel;
        foreach ((_, float voice) in voices)
        {
            level += voice;
        }
        return level;
    }

    /// <summary>The gain a one-shot gets (0 when it is left out), and it counts from now on.</summary>
    public float Admit(double now, ClipShape shape, float gain)
    {
        if (gain <= 0f || shape.Peak <= 0f)
        {
            return 0f;
        }
        float room = Ceiling - Level(now);
        float wanted = shape.Peak * gain;
        float allowed = MathF.Min(wanted, room);
        if (allowed < wanted * LeastShare)
        {
            return 0f;
        }
        voices.Add((now + shape.Seconds, allowed));
        return allowed / shape.Peak;
    }
}

/// <summary>How loud a clip gets at its loudest (0..1 of full scale) and how long it sounds.</summary>
public readonly record struct ClipShape(float Peak, double Seconds)
{
    /// <summary>What is assumed of a clip nothing is known of: like the game's own effects, half scale for half a second.</summary>
    public static ClipShape Unknown => new(0.5f, 0.5);

    public static ClipShape Of(PcmClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float peak = 0f;
        foreach (float sample in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        return new ClipShape(MathF.Min(peak, 1f), clip.Seconds);
    }
}
