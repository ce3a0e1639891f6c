namespace Vorn.Server.Sim.Bots;

/// <summary>What a behaviour-tree node reports after one tick.</summary>
public enum BtStatus
{
    Success,
    Failure,
    Running,
}
