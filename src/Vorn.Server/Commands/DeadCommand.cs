using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Commands;

/// <summary>Made by the host for a dropped connection: its living tank dies as "Disconnected".</summary>
public sealed class DeadCommand : CommandBase
{
    /// <summary>The message a dead command carries: the slot as every message carries it.</summary>
    public static BitBuffer ForSlot(int slot)
    {
        var buffer = new BitBuffer(2);
        SlotField.Write(buffer, (uint)slot);
        buffer.Position = 0;
        return buffer;
    }

    public override void Run()
    {
        int slot = (int)SlotField.Read(inc);
        if (room.GetTank(slot) is { isDead: false })
        {
            room.SetDead(slot);
        }
    }
}
