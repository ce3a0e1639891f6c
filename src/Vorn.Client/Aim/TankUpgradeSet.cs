namespace Vorn.Client.Aim;

/// <summary>
/// The stage logic of one tank model: which stage (set of parts and fire points) is shown, and the
/// short growth animation that a stage change starts on non-boss models.
/// </summary>
public sealed class TankUpgradeSet
{
    /// <summary>Time of the growth curve's last key; the animation runs while its clock is below five times this.</summary>
    public const float CurveLength = 0.2f;

    private readonly IReadOnlyList<UpgradeSet> upgradeSet;

    public TankUpgradeSet(IReadOnlyList<UpgradeSet> stages, bool isBoss)
    {
        ArgumentNullException.ThrowIfNull(stages);
        if (stages.Count == 0)
        {
            throw new ArgumentException("A model has at least one stage.", nameof(stages));
        }
        upgradeSet = stages;
        this.isBoss = isBoss;
        changeSet(0);
    }

    public bool isBoss { get; }

    /// <summary>The stage shown, -1 before the first.</summary>
    public int prevIdx { get; private set; } = -1;

    public int StageCount => upgradeSet.Count;

    /// <summary>The parts of the shown stage.</summary>
    public IReadOnlyList<int> VisibleParts => upgradeSet[prevIdx].models;

    /// <summary>The fire points of the shown stage.</summary>
    public IReadOnlyList<FirePointSet> currentFirePoint => upgradeSet[prevIdx].points;

    /// <summary>Whether the growth animation runs; its clock is <see cref="AnimationTime"/>.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>The growth curves' clock (grows by frame delta / 5 while running).</summary>
    public float AnimationTime { get; private set; }

    /// <summary>How many times a stage change started the animation (a restart counts too).</summary>
    public int AnimationStarts { get; private set; }

    /// <summary>Shows stage <paramref name="idx"/> (bosses always stage 0, indices past the list its last
    /// stage); nothing happens when it is shown already.</summary>
    public void changeSet(int idx)
    {
        if (isBoss)
        {
            idx = 0;
        }
        idx = Math.Clamp(idx, 0, upgradeSet.Count - 1);
        if (idx == prevIdx)
        {
            return;
        }
        prevIdx = idx;
        // Every stage grows in, the first one a model is made with included.
        if (!isBoss)
        {
            IsAnimating = true;
            AnimationTime = 0f;
            AnimationStarts++;
        }
    }

    /// <summary>Advances the animation; it ends at once (parts at rest) while the game interface is hidden.</summary>
    public void Update(float deltaSeconds, bool interfaceActive)
    {
        if (!IsAnimating)
        {
            return;
        }
        if (!interfaceActive)
        {
            IsAnimating = false;
            return;
        }
        AnimationTime += deltaSeconds / 5f;
        if (AnimationTime >= 5f * CurveLength)
        {
            IsAnimating = false;
        }
    }
}
