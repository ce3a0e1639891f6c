namespace Vorn.Game.Presentation.Sound;

/// <summary>Indices of the clip table. The game's callers use the numbers; the names say what they are.</summary>
public static class SoundIds
{
    public const int RepairPickup = 1;
    public const int ReloadReady = 2;
    public const int TankChangePickup = 3;
    public const int ExpPickup = 4;
    public const int LevelUp = 5;
    public const int RoundMusic = 6;
    public const int MenuMusic = 7;
    public const int CurrencyCredit = 8;
    public const int Dash = 9;
    public const int Fire = 10;
    public const int Explosion = 11;
    public const int Impact = 12;
    public const int ShopReward = 13;
    public const int Click = 14;
    public const int EdgeWarning = 15;
}
