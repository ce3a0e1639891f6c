using Vorn.Services.Rankings;

namespace Vorn.Game.Frontend.Screens.Rankings;

/// <summary>
/// The hall of fame without drawing: the best player of each cached day, oldest first, each kill
/// count counting up from 0 after a short wait while the number pulses.
/// </summary>
public sealed class HallOfFameScreen
{
    public const float CountDelay = 0.5f;
    public const float CountSeconds = 0.67f;
    public const float CountStep = 0.05f;
    public const float PulseScale = 1.3334f;

    /// <summary>After this many days a gap is left in the row.</summary>
    public const int SpacerAfter = 3;

    public HallOfFameScreen(string? userDayRankJson, int skinCount, int flagCount)
    {
        Days = HallOfFame.Parse(userDayRankJson, skinCount, flagCount);
    }

    public IReadOnlyList<HallOfFameEntry> Days { get; }

    public float Age { get; private set; }

    /// <summary>A gap after the third day, when more follow.</summary>
    public bool HasSpacer => Days.Count > SpacerAfter;

    public void Update(float dt) => Age += dt;

    /// <summary>The count shown now: 0 until the wait is over, then rising in steps to the day's kills.</summary>
    public int ShownCount(HallOfFameEntry day)
    {
        float t = Age - CountDelay;
        if (t <= 0f)
        {
            return 0;
        }
        if (t >= CountSeconds)
        {
            return day.TodayScore;
        }
        float stepped = MathF.Floor(t / CountStep) * CountStep;
        return (int)(day.TodayScore * (stepped / CountSeconds));
    }

    /// <summary>The number's size while it counts: swelling to the pulse scale and back.</summary>
    public float CountScale()
    {
        float t = Age - CountDelay;
        if (t <= 0f || t >= CountSeconds)
        {
            return 1f;
        }
        return 1f + (PulseScale - 1f) * MathF.Sin(MathF.PI * t / CountSeconds);
    }
}
