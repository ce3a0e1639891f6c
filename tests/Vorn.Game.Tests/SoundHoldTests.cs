/*
 * Tests SoundManager against a backend that records clip ids instead of playing them, and checks
 * the synthesised clips. Time passes only through Update, so the hold on repeated effects can be
 * tested frame by frame at 60 frames a second. Further tests cover muted effects, music that is
 * already playing and effects placed at a distance.
 */
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Tests;

public sealed class SoundHoldTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Counts what reaches the sound card.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public List<int> Played { get; } = [];
        /// <summary>
        /// Only id 99 has no clip, which the last row of the hold test relies on.
        /// </summary>
        public bool HasClip(int clipId) => clipId != 99;
        public void PlayOneShot(int clipId, float volume, float pan) => Played.Add(clipId);
        /// <summary>
        /// Music channels come from the silent backend, so Played lists one-shot effects only.
        /// </summary>
        public IAudioChannel CreateChannel(bool loop) => new SilentAudio().CreateChannel(loop);
        public void Dispose()
        {
        }
    }

    /// <summary>Requests of effects at given frames (60 fps); the expected plays.</summary>
    [Theory]
    [InlineData(new[] { 0, 3 }, new[] { 8, 8 }, new[] { 8 })]               // twice within 0.1 s: once
    [InlineData(new[] { 0, 3, 9 }, new[] { 8, 8, 8 }, new[] { 8, 8 })]      // again 0.15 s after the first
    [InlineData(new[] { 0, 0 }, new[] { 4, 1 }, new[] { 4, 1 })]            // other indices are not held
    [InlineData(new[] { 0, 6 }, new[] { 2, 2 }, new[] { 2, 2 })]            // released after six frames (0.1 s)
    [InlineData(new[] { 0, 5 }, new[] { 2, 2 }, new[] { 2 })]               // still held after five
    [InlineData(new[] { 0 }, new[] { 99 }, new int[0])]                    // no clip at that index
    public void An_effect_sounds_at_most_once_per_tenth_of_a_second(int[] frames, int[] ids, int[] expected)
    {
        var audio = new RecordingAudio();
        using var manager = new SoundManager(audio);
        int next = 0;
        for (int frame = 0; frame <= frames.Max(); frame++)
        {
            // A loop rather than a single check, since several effects may be requested in one
            // frame, as in { 0, 0 }. The frame numbers must be in ascending order, or a request
            // would be passed over.
            while (next < frames.Length && frames[next] == frame)
            {
                manager.PlaySFX(ids[next]);
                next++;
            }
            // Updating after the requests puts six updates, 6/60 = 0.1 s, between frames 0 and 6,
            // which ends the hold. Frame 5 comes after only 0.083 s and is still held.
            manager.Update(Frame);
        }
        Assert.Equal(expected, audio.Played);
    }

    [Fact]
    public void Switched_off_effects_are_silent_and_music_does_not_restart_while_playing()
    {
        var audio = new RecordingAudio();
        using var manager = new SoundManager(audio) { EnableSFX = false };
        manager.PlaySFX(4);
        manager.PlaySFX3D(System.Numerics.Vector2.Zero, 10);
        Assert.Empty(audio.Played);
        Assert.False(manager.EnableSFX);

        manager.PlayBGM(6);
        Assert.True(manager.AudioSourceInst.IsPlaying);
        Assert.Equal(6, manager.AudioSourceInst.ClipId);
        // A different clip is ignored as well while music plays; it takes StopBGM before clip 7
        // can start.
        manager.PlayBGM(7);
        Assert.Equal(6, manager.AudioSourceInst.ClipId);
        manager.StopBGM();
        manager.PlayBGM(7);
        Assert.Equal(7, manager.AudioSourceInst.ClipId);
    }

    [Fact]
    public void Placed_effects_fade_with_distance_and_skip_the_hold()
    {
        var audio = new RecordingAudio();
        using var manager = new SoundManager(audio);
        // The same id twice with no update between would be held back by PlaySFX, but both play
        // here. The third lies one unit beyond the hearing radius and is dropped.
        manager.PlaySFX3D(new System.Numerics.Vector2(1, 0), 10);
        manager.PlaySFX3D(new System.Numerics.Vector2(2, 0), 10);
        manager.PlaySFX3D(new System.Numerics.Vector2(SoundManager.HearingRadius + 1, 0), 10);
        Assert.Equal([10, 10], audio.Played);
    }

    [Fact]
    public void Every_clip_of_the_table_is_synthesised_and_audible()
    {
        Dictionary<int, PcmClip> clips = ClipLibrary.BuildAll();
        int[] needed = [1, 2, 3, 4, 5, 6, 8, 10, 13];
        foreach (int id in needed)
        {
            Assert.True(clips.ContainsKey(id), "clip " + id);
            PcmClip clip = clips[id];
            // The loudest sample must reach 0.2 to be audible and may not pass 1, the full range
            // of a sample.
            Assert.InRange(clip.Samples.Max(Math.Abs), 0.2f, 1f);
            // 16-bit PCM takes two bytes per sample.
            Assert.Equal(clip.Samples.Length * 2, clip.ToPcm16().Length);
        }
        Assert.True(clips[6].Seconds > 4, "the round music is a loop of several seconds");
    }
}
