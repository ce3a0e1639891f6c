namespace Vorn.Game.Presentation.Sound;

/// <summary>
/// The guard against repeated effects: an index that played holds for 0.1 s of frames. A new hold
/// starts at minus the current frame's time, so the index is released at the first frame at which
/// at least 0.1 s of frames have passed after the frame that started it.
/// </summary>
public sealed class HoldingAudio
{
    public const double kHoldingPeriod = 0.1;

    // Frame deltas are summed as doubles; this keeps six 1/60 s frames from falling a hair short of 0.1.
    private const double Tolerance = 1e-6;

    private readonly HashSet<int> holdingAudioID = [];
    private readonly Dictionary<int, double> holdingAudioDuplicates = [];
    private readonly List<int> lazyRemoveUpdateHoldingAudioDuplicates = [];

    public bool IsHeld(int audioId) => holdingAudioID.Contains(audioId);

    /// <summary>Takes the hold for an index; false when it is held already (the request is dropped).</summary>
    public bool TryHold(int audioId, double frameSeconds)
    {
        if (!holdingAudioID.Add(audioId))
        {
            return false;
        }
        holdingAudioDuplicates[audioId] = -frameSeconds;
        return true;
    }

    /// <summary>Advances every hold timer by one frame's unscaled time and releases the finished ones.</summary>
    public void Update(double frameSeconds)
    {
        foreach (int id in holdingAudioID)
        {
            double t = holdingAudioDuplicates[id] + frameSeconds;
            holdingAudioDuplicates[id] = t;
            if (t >= kHoldingPeriod - Tolerance)
            {
                lazyRemoveUpdateHoldingAudioDuplicates.Add(id);
            }
        }
        foreach (int id in lazyRemoveUpdateHoldingAudioDuplicates)
        {
            holdingAudioID.Remove(id);
            holdingAudioDuplicates.Remove(id);
        }
        lazyRemoveUpdateHoldingAudioDuplicates.Clear();
    }
}
