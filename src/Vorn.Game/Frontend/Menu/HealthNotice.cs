using Vorn.Data;

namespace Vorn.Game.Frontend.Menu;

/// <summary>
/// The health notice strip along the bottom of the menu, for players whose device speaks Simplified
/// Chinese: it slides in, stays a while and goes away for good.
/// </summary>
public sealed class HealthNotice
{
    public const float InSeconds = 0.4f;
    public const float HoldSeconds = 6f;
    public const float OutSeconds = 0.6f;

    public bool Showing { get; private set; }
    public float Age { get; private set; }

    /// <summary>Starts the notice when the device language is Simplified Chinese; does nothing otherwise.</summary>
    public void Start(SystemLanguage deviceLanguage)
    {
        if (deviceLanguage != SystemLanguage.ChineseSimplified)
        {
            return;
        }
        Showing = true;
        Age = 0f;
    }

    /// <summary>0 hidden, 1 fully in.</summary>
    public float Presence => !Showing ? 0f
        : Age < InSeconds ? Age / InSeconds
        : Age < InSeconds + HoldSeconds ? 1f
        : Math.Max(0f, 1f - (Age - InSeconds - HoldSeconds) / OutSeconds);

    public void Update(float dt)
    {
        if (!Showing)
        {
            return;
        }
        Age += dt;
        if (Age >= InSeconds + HoldSeconds + OutSeconds)
        {
            Showing = false;
        }
    }
}
