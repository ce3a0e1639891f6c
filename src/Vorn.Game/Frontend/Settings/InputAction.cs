namespace Vorn.Game.Frontend.Settings;

/// <summary>What a bound key or pad button does in the arena.</summary>
public enum InputAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    Fire,
    Dash,
    UpgradeDamage,
    UpgradeReload,
    UpgradeHp,
}
