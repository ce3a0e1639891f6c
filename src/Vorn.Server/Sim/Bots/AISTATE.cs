namespace Vorn.Server.Sim.Bots;

/// <summary>The bot state held in a tank's aiState.</summary>
public static class AISTATE
{
    public const int NORMAL = 0;
    public const int ATTACK = 1;
    public const int ATTACK_HIT = 2;
    public const int HIT = 3;
    public const int ITEM_FIND = 4;
    public const int ENEMY_FIND = 5;
    public const int MINE_FIND = 6;
}
