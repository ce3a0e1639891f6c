namespace Vorn.Game.Presentation.Sound;

/// <summary>Where the sound manager's sounds go: the sound card, or nowhere when there is none.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether the clip table has a clip at this index.</summary>
    bool HasClip(int clipId);

    /// <summary>Plays a clip once; several may overlap. Pan -1 (left) .. 1 (right).</summary>
    void PlayOneShot(int clipId, float volume, float pan);

    /// <summary>How loud and how long a clip is, for keeping the mix under full scale.</summary>
    ClipShape ShapeOf(int clipId) => ClipShape.Unknown;

    /// <summary>A channel that holds one clip at a time (music, the looping effect).</summary>
    IAudioChannel CreateChannel(bool loop);
}

/// <summary>One playing voice with its clip, volume and mute switch.</summary>
public interface IAudioChannel
{
    int ClipId { get; set; }
    float Volume { get; set; }
    bool Mute { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}
