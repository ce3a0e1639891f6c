/*
 * Plays clips through MonoGame from sound effects that are all uploaded once, up front. TryCreate
 * is the only way in: it converts each PcmClip to 16-bit data, measures its shape and hands both
 * tables to the private constructor. One-shots go straight to the shared SoundEffect and may
 * overlap, while a Channel owns a single instance of one clip at a time. Channels look clips up in
 * their owner's table, so they depend on the owner not having been disposed.
 */
using Microsoft.Xna.Framework.Audio;

namespace Vorn.Game.Presentation.Sound;

/// <summary>The clip table on the sound card, through MonoGame's OpenAL audio.</summary>
public sealed class MonoGameAudio : IAudioBackend
{
    private readonly Dictionary<int, SoundEffect> clips;
    private readonly Dictionary<int, ClipShape> shapes;

    private MonoGameAudio(Dictionary<int, SoundEffect> clips, Dictionary<int, ClipShape> shapes)
    {
        this.clips = clips;
        this.shapes = shapes;
    }

    /// <summary>
    /// Uploads the synthesised clips. Returns null (and says why once in the log) when the machine
    /// has no usable audio device, so the game runs silent instead of failing.
    /// </summary>
    public static MonoGameAudio? TryCreate(IReadOnlyDictionary<int, PcmClip> pcm)
    {
        // Declared outside the try so that the catch can free whatever was uploaded before a
        // failure.
        var uploaded = new Dictionary<int, SoundEffect>();
        try
        {
            foreach ((int id, PcmClip clip) in pcm)
            {
                uploaded[id] = new SoundEffect(clip.ToPcm16(), clip.SampleRate, AudioChannels.Mono);
            }
            return new MonoGameAudio(uploaded, pcm.ToDictionary(p => p.Key, p => ClipShape.Of(p.Value)));
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or InstancePlayLimitException
            or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // A failure on the third clip, say, leaves two effects already created; they are
            // disposed here because no MonoGameAudio will exist to own them.
            foreach (SoundEffect effect in uploaded.Values)
            {
                effect.Dispose();
            }
            GameLog.Info("No audio device (" + ex.GetType().Name + ": " + ex.Message + "): the game runs silent.");
            return null;
        }
    }

    public bool HasClip(int clipId) => clips.ContainsKey(clipId);

    public ClipShape ShapeOf(int clipId) => shapes.TryGetValue(clipId, out ClipShape shape) ? shape : ClipShape.Unknown;

    public void PlayOneShot(int clipId, float volume, float pan)
    {
        if (clips.TryGetValue(clipId, out SoundEffect? clip))
        {
            // The middle argument is the pitch shift, and 0 plays the clip at its recorded pitch.
            clip.Play(volume, 0f, pan);
        }
    }

    public IAudioChannel CreateChannel(bool loop) => new Channel(this, loop);

    public void Dispose()
    {
        foreach (SoundEffect effect in clips.Values)
        {
            effect.Dispose();
        }
        // With the table empty, HasClip turns false, later one-shots do nothing, and a second
        // Dispose finds nothing left to free.
        clips.Clear();
    }

    /// <summary>
    /// Keeps volume and mute in its own fields because the voice is replaced with each clip, and
    /// those settings must outlive it.
    /// </summary>
    private sealed class Channel(MonoGameAudio owner, bool loop) : IAudioChannel
    {
        private SoundEffectInstance? voice;
        private int clipId = -1;
        private float volume = 1f;
        private bool mute;

        public int ClipId
        {
            get => clipId;
            set
            {
                // Setting the same index again leaves the current voice alone, so a playing loop
                // is not cut off.
                if (value == clipId)
                {
                    return;
                }
                voice?.Dispose();
                voice = null;
                clipId = value;
                // An index without a clip is still remembered, but the voice stays null, so Play
                // and Stop do nothing. A new voice starts out stopped; the caller must call Play.
                if (owner.clips.TryGetValue(value, out SoundEffect? clip))
                {
                    voice = clip.CreateInstance();
                    voice.IsLooped = loop;
                    Apply();
                }
            }
        }

        public float Volume
        {
            get => volume;
            set
            {
                volume = value;
                Apply();
            }
        }

        public bool Mute
        {
            get => mute;
            set
            {
                mute = value;
                Apply();
            }
        }

        public bool IsPlaying => voice?.State == SoundState.Playing;

        public void Play() => voice?.Play();

        public void Stop() => voice?.Stop();

        private void Apply()
        {
            if (voice is not null)
            {
                // Muting only zeroes the gain: the voice runs on, IsPlaying stays true, and
                // unmuting picks the sound up wherever it has got to.
                voice.Volume = mute ? 0f : Math.Clamp(volume, 0f, 1f);
            }
        }
    }
}
