using System.Numerics;

namespace Vorn.Game.Presentation.Sound;

/// <summary>
/// Every sound of the game: one music channel, one channel for short effects (which may overlap),
/// one looping-effect channel, and effects placed in the world. Sounds are addressed by their
/// index in the clip table; an effect index sounds at most once per 0.1 s. Main thread only.
/// </summary>
public sealed class SoundManager : IDisposable
{
    /// <summary>Distance (world units) at which a placed effect falls silent.</summary>
    public const float HearingRadius = 24f;

    private static SoundManager? instance;
    private readonly IAudioBackend backend;
    private readonly HoldingAudio holding = new();
    private double lastFrameSeconds;
    private double clock;
    private bool sfxEnabled = true;
    private int pendingBgm = -1;

    public SoundManager(IAudioBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        AudioSourceInst = backend.CreateChannel(loop: true);
        FXLoopSourceInst = backend.CreateChannel(loop: true);
    }

    /// <summary>The manager; a silent one is made when none was set up (no sound device, or tests).</summary>
    public static SoundManager Instance => instance ??= new SoundManager(new SilentAudio());

    public static bool isNull => instance is null;

    /// <summary>The music channel.</summary>
    public IAudioChannel AudioSourceInst { get; }

    /// <summary>The looping-effect channel.</summary>
    public IAudioChannel FXLoopSourceInst { get; }

    /// <summary>Keeps the sum of the voices under full scale.</summary>
    public MixLimiter Limiter { get; } = new();

    /// <summary>Where the player hears from (the camera's centre), for placed effects.</summary>
    public Vector2 ListenerPosition { get; set; }

    /// <summary>One-shot plays that actually reached the sound card, for the log and the tests.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Installs the process-wide manager (once, at start).</summary>
    public static SoundManager Install(IAudioBackend backend)
    {
        instance?.Dispose();
        instance = new SoundManager(backend);
        return instance;
    }

    /// <summary>Mutes the music when false.</summary>
    public bool EnableBGM
    {
        set => AudioSourceInst.Mute = !value;
    }

    /// <summary>Mutes the effect and looping-effect channels when false; reads whether effects sound.</summary>
    public bool EnableSFX
    {
        get => sfxEnabled;
        set
        {
            sfxEnabled = value;
            FXLoopSourceInst.Mute = !value;
        }
    }

    /// <summary>The track asked for last and not stopped since (-1 for none), so a manager installed later can take it up.</summary>
    public int RequestedBgm { get; private set; } = -1;

    /// <summary>Starts a track unless music is playing already; a new track set while music plays waits for the next start.</summary>
    public void PlayBGM(int aID)
    {
        RequestedBgm = aID;
        if (AudioSourceInst.IsPlaying)
        {
            pendingBgm = aID;
            return;
        }
        pendingBgm = -1;
        if (!backend.HasClip(aID))
        {
            return;
        }
        AudioSourceInst.ClipId = aID;
        AudioSourceInst.Play();
    }

    public void StopBGM()
    {
        RequestedBgm = -1;
        AudioSourceInst.Stop();
        if (pendingBgm >= 0 && backend.HasClip(pendingBgm))
        {
            AudioSourceInst.ClipId = pendingBgm;
        }
        pendingBgm = -1;
    }

    public void SetBGMVolume(float volume) => AudioSourceInst.Volume = Math.Clamp(volume, 0f, 1f);

    /// <summary>The player's effects level (0..1), applied to every effect on top of its own volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Plays an effect once unless the same index is on hold or there is no clip for it.</summary>
    public void PlaySFX(int aID, float volume = 1f)
    {
        try
        {
            if (!holding.TryHold(aID, lastFrameSeconds))
            {
                return;
            }
            if (!backend.HasClip(aID) || !sfxEnabled)
            {
                return;
            }
            float gain = Limiter.Admit(clock, backend.ShapeOf(aID), Math.Clamp(volume * EffectsVolume, 0f, 1f));
            if (gain <= 0f)
            {
                return;
            }
            backend.PlayOneShot(aID, gain, 0f);
            PlayedCount++;
        }
        catch (Exception ex)
        {
            GameLog.Error("PlaySFX " + aID + ": " + ex.Message);
        }
    }

    public void PlaySFXLoop(int aID, float volume = 1f)
    {
        try
        {
            FXLoopSourceInst.Stop();
            if (!backend.HasClip(aID))
            {
                return;
            }
            FXLoopSourceInst.ClipId = aID;
            FXLoopSourceInst.Volume = Math.Clamp(volume * EffectsVolume, 0f, 1f);
            FXLoopSourceInst.Play();
        }
        catch (Exception ex)
        {
            GameLog.Error("PlaySFXLoop " + aID + ": " + ex.Message);
        }
    }

    public void StopSFXLoop()
    {
        try
        {
            FXLoopSourceInst.Stop();
        }
        catch (Exception ex)
        {
            GameLog.Error("StopSFXLoop: " + ex.Message);
        }
    }

    /// <summary>Plays an effect at a world position: quieter with distance, panned left or right. No hold.</summary>
    public void PlaySFX3D(Vector2 position, int aID)
    {
        try
        {
            if (!backend.HasClip(aID) || !sfxEnabled)
            {
                return;
            }
            Vector2 offset = position - ListenerPosition;
            float volume = 1f - Math.Clamp(offset.Length() / HearingRadius, 0f, 1f);
            if (volume <= 0.01f)
            {
                return;
            }
            float gain = Limiter.Admit(clock, backend.ShapeOf(aID), volume * volume * EffectsVolume);
            if (gain <= 0f)
            {
                return;
            }
            backend.PlayOneShot(aID, gain, Math.Clamp(offset.X / (HearingRadius * 0.6f), -1f, 1f));
            PlayedCount++;
        }
        catch (Exception ex)
        {
            GameLog.Error("PlaySFX3D " + aID + ": " + ex.Message);
        }
    }

    /// <summary>Once a frame, with the frame's unscaled time.</summary>
    public void Update(double frameSeconds)
    {
        lastFrameSeconds = frameSeconds;
        clock += frameSeconds;
        Limiter.SteadyLevel = SteadyLevel(AudioSourceInst) + SteadyLevel(FXLoopSourceInst);
        holding.Update(frameSeconds);
    }

    private float SteadyLevel(IAudioChannel channel) =>
        channel.IsPlaying && !channel.Mute ? backend.ShapeOf(channel.ClipId).Peak * channel.Volume : 0f;

    public void Dispose()
    {
        AudioSourceInst.Stop();
        FXLoopSourceInst.Stop();
        backend.Dispose();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
