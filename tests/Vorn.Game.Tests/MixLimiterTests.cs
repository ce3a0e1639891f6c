/*
 * Checks that overlapping sounds, each counted as gain times clip peak, stay at or under
 * MixLimiter.Ceiling. The first test feeds a limiter made-up times, the second goes through
 * SoundManager with a fake backend that records the gains it is given, and the third measures the
 * real clips, whose peaks must leave room for one another.
 */
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Tests;

public sealed class MixLimiterTests
{
    private static readonly ClipShape Shot = new(0.4f, 0.3);

    [Fact]
    public void A_salvo_never_takes_the_mix_over_the_ceiling_and_full_gain_returns_once_it_has_faded()
    {
        var limiter = new MixLimiter { SteadyLevel = 0.3f };
        var gains = new List<float>();
        // The last shot comes at 29 * 0.004 = 0.116 s, so the salvo is tightly packed, and the
        // closing check at 1.0 s falls 0.884 s after it.
        for (int i = 0; i < 30; i++)
        {
            double now = i * 0.004;
            gains.Add(limiter.Admit(now, Shot, 1f));
            Assert.True(limiter.Level(now) <= MixLimiter.Ceiling + 1e-5f, "level " + limiter.Level(now) + " after shot " + i);
        }

        Assert.Equal(1f, gains[0], 4);                                 // the first shot fits over the music whole
        Assert.InRange(gains[1], MixLimiter.LeastShare, 0.99f);        // the next is turned down to fit
        Assert.Contains(0f, gains);                                    // and once nothing fits, shots are left out
        Assert.Equal(1f, limiter.Admit(1.0, Shot, 1f), 4);             // the salvo has faded: full gain again
    }

    [Fact]
    public void Placed_effects_of_a_melee_share_the_headroom()
    {
        var audio = new ShapedAudio();
        using var manager = new SoundManager(audio);
        manager.Update(0.016);
        for (int i = 0; i < 12; i++)
        {
            manager.PlaySFX3D(new System.Numerics.Vector2(i * 0.5f, 0f), SoundIds.Fire);
        }

        Assert.NotEmpty(audio.Gains);
        // Adds the peaks as if they all coincided. Twelve effects at full gain would reach 12 *
        // 0.6 = 7.2, and no Update runs between the plays to let earlier ones fade.
        Assert.True(audio.Gains.Sum() * ShapedAudio.Peak <= MixLimiter.Ceiling + 1e-5f, "worst case " + audio.Gains.Sum() * ShapedAudio.Peak);
    }

    [Fact]
    public void The_games_clips_leave_room_for_a_shot_and_a_blast_over_the_music()
    {
        Dictionary<int, PcmClip> clips = ClipLibrary.BuildAll();
        // The louder of the two tracks stands for the music, so the sum below holds over either.
        float music = Math.Max(ClipShape.Of(clips[SoundIds.RoundMusic]).Peak, ClipShape.Of(clips[SoundIds.MenuMusic]).Peak);
        float shot = ClipShape.Of(clips[SoundIds.Fire]).Peak;
        float blast = ClipShape.Of(clips[SoundIds.Explosion]).Peak;

        Assert.True(music + shot <= MixLimiter.Ceiling, $"music {music} + shot {shot}");
        Assert.True(shot + blast <= MixLimiter.Ceiling, $"shot {shot} + blast {blast}");
    }

    private sealed class ShapedAudio : IAudioBackend
    {
        public const float Peak = 0.6f;
        public List<float> Gains { get; } = [];
        public bool HasClip(int clipId) => true;
        public ClipShape ShapeOf(int clipId) => new(Peak, 0.4);
        public void PlayOneShot(int clipId, float volume, float pan) => Gains.Add(volume);
        public IAudioChannel CreateChannel(bool loop) => new SilentAudio().CreateChannel(loop);
        public void Dispose()
        {
        }
    }
}
