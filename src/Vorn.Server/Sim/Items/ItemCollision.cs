namespace Vorn.Server.Sim.Items;

/// <summary>What one tank collected in one pickup check.</summary>
public readonly record struct ItemCollision(int Exp, int Repair, bool TankChange);
