using Vorn.Protocol;

namespace Vorn.Server.Commands;

/// <summary>Made by the host for a dropped connection: its living tank dies as "Disconnected".</summary>
public sealed class DeadCommand : CommandBase
{
    /// <summary>The message a dead command carries: the slot in 9 bits.</summary>
    public static BitBuffer ForSlot(int slot)
    {
        var buffer = new BitBuffer(2);
        buffer.WriteUInt((uint)slot, 9);
        buffer.WritePadBits();
        buffer.Position = 0;
        return buffer;
    }

    public override void Run()
    {
        int slot = (int)inc.ReadUInt(9);
        if (room.GetTank(slot) is { isDead: false })
        {
            room.SetDead(slot);
        }
    }
}
