namespace Vorn.Game.Presentation.Sound;

/// <summary>The audio of a machine without a sound device: channels keep their state, nothing sounds.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool HasClip(int clipId) => false;

    public void PlayOneShot(int clipId, float volume, float pan)
    {
    }

    public IAudioChannel CreateChannel(bool loop) => new SilentChannel();

    public void Dispose()
    {
    }

    private sealed class SilentChannel : IAudioChannel
    {
        public int ClipId { get; set; } = -1;
        public float Volume { get; set; } = 1f;
        public bool Mute { get; set; }
        public bool IsPlaying { get; private set; }

        public void Play() => IsPlaying = true;

        public void Stop() => IsPlaying = false;
    }
}
